namespace Hush.Engine.UI;

/// <summary>Children stacked from the top down (debug entries, language choices).</summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    protected override bool IsVertical => true;
}
