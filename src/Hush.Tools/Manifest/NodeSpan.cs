namespace Hush.Tools.Manifest;

/// <summary>
/// Where an element or comment of the file sits in its text, from its "&lt;" to just past its last
/// "&gt;"; for an element, its start tag and its attributes (qualified name and value) as they were.
/// </summary>
internal sealed record NodeSpan(int Start, int End, StartTag? Tag)
{
    public (string Name, string Value)[] Attributes { get; init; } = [];
}
