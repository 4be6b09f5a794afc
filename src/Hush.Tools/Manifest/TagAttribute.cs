namespace Hush.Tools.Manifest;

/// <summary>
/// One attribute of a start tag: the white space before it starts at <see cref="GapStart"/>, its
/// name at <see cref="NameStart"/>, its value between <see cref="ValueStart"/> and
/// <see cref="ValueEnd"/> inside <see cref="Quote"/>s.
/// </summary>
internal sealed record TagAttribute(string Name, int GapStart, int NameStart, int ValueStart, int ValueEnd, char Quote)
{
    public int End => ValueEnd + 1;
}
