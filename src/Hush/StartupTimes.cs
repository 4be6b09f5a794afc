using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Hush;

/// <summary>Milliseconds of the start-up's stages, and the time since <c>Main</c> began at each mark, for the log.</summary>
public sealed class StartupTimes
{
    private static long s_main;

    /// <summary>Called first thing in <c>Main</c>: the marks count from here (the runtime's own start before it is not seen).</summary>
    public static void MainStarted() => s_main = Stopwatch.GetTimestamp();

    private readonly StringBuilder _line = new();

    public void Add(string stage, double milliseconds) => Append(stage, milliseconds);

    /// <summary>The time since <c>Main</c> began, under <paramref name="stage"/>.</summary>
    public void Mark(string stage) => Append(stage + " at", s_main == 0 ? 0 : Stopwatch.GetElapsedTime(s_main).TotalMilliseconds);

    public override string ToString() => _line.ToString();

    private void Append(string stage, double milliseconds)
    {
        if (_line.Length > 0)
        {
            _line.Append(", ");
        }

        _line.Append(CultureInfo.InvariantCulture, $"{stage} {milliseconds:0} ms");
    }
}
