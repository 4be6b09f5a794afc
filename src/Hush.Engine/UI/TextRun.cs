namespace Hush.Engine.UI;

/// <summary>A stretch of displayed text in one style; <see cref="Color"/> is null where the element's colour applies.</summary>
public readonly record struct TextRun(int Start, int Length, bool Bold, Color? Color);
