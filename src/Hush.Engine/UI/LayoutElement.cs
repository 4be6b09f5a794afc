namespace Hush.Engine.UI;

/// <summary>A child's wishes in a layout group: preferred sizes (negative for none), or no part in the layout.</summary>
public sealed class LayoutElement : Component
{
    public float PreferredWidth { get; set; } = -1f;

    public float PreferredHeight { get; set; } = -1f;

    public bool IgnoreLayout { get; set; }
}
