/*
 * Checks that World.Shutdown waits for tasks handed to WaitAtQuit, but not forever. QuitPoster
 * hands them in from OnApplicationQuit, and the shared journal shows the order in which the quit
 * and the follow-ups ran. With Work unset it chains two short tasks; with Work set it hands in
 * just that one.
 */
using Hush.Engine;

namespace Hush.Engine.Tests.Core;

[Collection("World")]
public sealed class QuitWaitTests : WorldTest
{
    [Fact]
    public void The_quit_waits_for_work_its_steps_hand_in_runs_the_follow_ups_and_chains_while_time_is_left()
    {
        var journal = new List<string>();
        var quitter = new GameObject("quitter").AddComponent<QuitPoster>();
        quitter.Journal = journal;
        Assert.False(World.WaitAtQuit(Task.CompletedTask), "outside a quit nothing is held");

        World.Shutdown();

        // The first post finished within the wait; its follow-up handed in a second one, also read.
        Assert.Equal(["quit", "first answered", "second answered"], journal);
        Assert.True(quitter == null, "destroyed after the wait");
    }

    [Fact]
    public void Work_that_never_ends_does_not_hold_the_quit_and_its_follow_up_still_runs()
    {
        var never = new TaskCompletionSource();
        var journal = new List<string>();
        var quitter = new GameObject("quitter").AddComponent<QuitPoster>();
        quitter.Journal = journal;
        // This task is still pending throughout the shutdown, so only a time limit can end the
        // wait.
        quitter.Work = never.Task;

        World.Shutdown();

        Assert.Equal(["quit", "follow-up: not done"], journal);
        never.SetResult();
    }

    private sealed class QuitPoster : Component
    {
        /// <summary>
        /// Must be set before Shutdown, since OnApplicationQuit adds to it without a null check.
        /// </summary>
        public List<string> Journal = null!;
        public Task? Work;

        protected internal override void OnApplicationQuit()
        {
            Journal.Add("quit");
            if (Work is { } work)
            {
                GameObject.World.WaitAtQuit(work, () => Journal.Add("follow-up: " + (work.IsCompleted ? "done" : "not done")));
                return;
            }

            var first = Task.Run(() => { });
            // The follow-up runs while the quit is still going on, which is why the second
            // WaitAtQuit inside it is accepted.
            GameObject.World.WaitAtQuit(first, () =>
            {
                Journal.Add("first answered");
                var second = Task.Run(() => { });
                // Reads the task's state when the follow-up runs, so a wait that was cut short
                // would show in the journal.
                GameObject.World.WaitAtQuit(second, () => Journal.Add(second.IsCompleted ? "second answered" : "second not answered"));
            });
        }
    }
}
