namespace Hush.Automation;

/// <summary>The stages of a measured frame, timed by whoever draws it (the window).</summary>
public interface IBenchSplit
{
    /// <summary>The stages' names, in the order of <see cref="AddTo"/>.</summary>
    IReadOnlyList<string> Stages { get; }

    /// <summary>Clears the sums before a stretch of frames.</summary>
    void Reset();

    /// <summary>A measured frame begins: the game's step is next.</summary>
    void BeginFrame();

    /// <summary>Adds each stage's milliseconds since <see cref="Reset"/> to <paramref name="sums"/>.</summary>
    void AddTo(Span<double> sums);
}
