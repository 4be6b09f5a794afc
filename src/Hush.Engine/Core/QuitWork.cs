using System.Diagnostics;

namespace Hush.Engine;

/// <summary>
/// Work a quit step started and may see finish: a last post whose answer decides what is kept for
/// the next run. After the quit steps the world waits for it, at most <see cref="MaxWaitSeconds"/>
/// of real time in all, then runs each piece's follow-up on the main thread (finished or not).
/// Follow-ups may hand in more work while time is left. This is the one blocking wait of the game:
/// it runs on the quit path only, after the last frame, never inside one.
/// </summary>
internal sealed class QuitWork
{
    /// <summary>The longest a quit waits for work handed to it.</summary>
    public const double MaxWaitSeconds = 1.0;

    private readonly List<(Task Work, Action? Then)> _pending = new();

    public void Add(Task work, Action? then) => _pending.Add((work, then));

    public void Drain(TimeSpan bound)
    {
        var clock = Stopwatch.StartNew();
        while (_pending.Count > 0)
        {
            var batch = _pending.ToArray();
            _pending.Clear();
            var left = bound - clock.Elapsed;
            if (left > TimeSpan.Zero)
            {
                Wait(batch, left);
            }

            foreach (var (_, then) in batch)
            {
                try
                {
                    then?.Invoke();
                }
                catch (Exception e)
                {
                    Log.Exception(e, "after the work of a quit step");
                }
            }

            if (clock.Elapsed >= bound)
            {
                // Out of time: what the follow-ups started is left to run out with the process.
                _pending.Clear();
                break;
            }
        }
    }

    private static void Wait(IReadOnlyList<(Task Work, Action? Then)> batch, TimeSpan left)
    {
        var tasks = new Task[batch.Count];
        for (var i = 0; i < tasks.Length; i++)
        {
            tasks[i] = batch[i].Work;
        }

        try
        {
#pragma warning disable RS0030 // The one sanctioned blocking wait: bounded, and only after the last frame of a quit.
            Task.WaitAll(tasks, left);
#pragma warning restore RS0030
        }
        catch (AggregateException)
        {
            // A piece of work that failed says so through its own follow-up.
        }
    }
}
