namespace Hush.Engine.UI;

/// <summary>
/// A piece of one run on one laid-out line: characters [Start, Start + Length) of the displayed
/// text, drawn with its top-left corner at (X, Top) in the element's own rectangle space (y up).
/// </summary>
public readonly record struct TextSegment(int RunIndex, int Line, int Start, int Length, float X, float Top, float Width);
