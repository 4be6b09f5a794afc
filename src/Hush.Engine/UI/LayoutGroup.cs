using System.Numerics;

namespace Hush.Engine.UI;

/// <summary>
/// Places its active children one after the other along an axis, in child order, with padding and
/// spacing. On the axis it may set each child's size to its preferred size (a layout element's, or
/// a text's); across it, it may stretch each child over the free width or height. Children are
/// anchored at the group's upper-left corner; the block and each child follow the alignment.
/// </summary>
public abstract class LayoutGroup : Component
{
    public LayoutPadding Padding { get; set; }

    public float Spacing { get; set; }

    public UiAlignment ChildAlignment { get; set; } = UiAlignment.UpperLeft;

    /// <summary>The group sets the children's widths.</summary>
    public bool ChildControlWidth { get; set; }

    /// <summary>The group sets the children's heights.</summary>
    public bool ChildControlHeight { get; set; }

    protected abstract bool IsVertical { get; }

    /// <summary>Places the children inside <paramref name="rect"/>, the group's own rectangle.</summary>
    internal void Apply(UiRect rect)
    {
        var pad = Padding;
        var innerW = MathF.Max(0f, rect.Width - pad.Left - pad.Right);
        var innerH = MathF.Max(0f, rect.Height - pad.Top - pad.Bottom);
        var measurer = MeasurerOf();
        var vertical = IsVertical;

        // First pass: the block's length along the axis.
        var total = 0f;
        var count = 0;
        var children = Transform.ChildList;
        foreach (var child in children)
        {
            if (TryChild(child, out var rt))
            {
                var size = ChildSize(rt, rect, innerW, innerH, measurer);
                total += vertical ? size.Y : size.X;
                count++;
            }
        }

        if (count == 0)
        {
            return;
        }

        total += Spacing * (count - 1);
        var h = ChildAlignment.Horizontal();
        var v = ChildAlignment.Vertical();
        var cursor = vertical ? (innerH - total) * (1f - v) : (innerW - total) * h;
        foreach (var child in children)
        {
            if (!TryChild(child, out var rt))
            {
                continue;
            }

            var size = ChildSize(rt, rect, innerW, innerH, measurer);
            float left, top;
            if (vertical)
            {
                left = pad.Left + ((innerW - size.X) * h);
                top = pad.Top + cursor;
                cursor += size.Y + Spacing;
            }
            else
            {
                left = pad.Left + cursor;
                top = pad.Top + ((innerH - size.Y) * (1f - v));
                cursor += size.X + Spacing;
            }

            var pivot = rt.Pivot;
            rt.AnchorMin = new Vector2(0f, 1f);
            rt.AnchorMax = new Vector2(0f, 1f);
            rt.SizeDelta = size;
            rt.AnchoredPosition = new Vector2(left + (size.X * pivot.X), -(top + (size.Y * (1f - pivot.Y))));
        }
    }

    private static bool TryChild(Transform child, out RectTransform rect)
    {
        rect = null!;
        if (child.IsDestroyed || !child.GameObject.ActiveSelf)
        {
            return false;
        }

        var rt = child.GameObject.GetComponent<RectTransform>();
        if (rt == null)
        {
            return false;
        }

        var element = child.GameObject.GetComponent<LayoutElement>();
        if (element != null && element.Enabled && element.IgnoreLayout)
        {
            return false;
        }

        rect = rt;
        return true;
    }

    private Vector2 ChildSize(RectTransform rt, UiRect rect, float innerW, float innerH, ITextMeasurer measurer)
    {
        rt.ComputeLocal(rect, out _, out var current);
        var vertical = IsVertical;
        var w = current.Width;
        var hgt = current.Height;
        if (ChildControlWidth)
        {
            w = vertical ? innerW : Preferred(rt, horizontal: true, w, measurer);
        }

        if (ChildControlHeight)
        {
            hgt = vertical ? Preferred(rt, horizontal: false, w, measurer) : innerH;
        }

        return new Vector2(w, hgt);
    }

    private static float Preferred(RectTransform rt, bool horizontal, float width, ITextMeasurer measurer)
    {
        var element = rt.GameObject.GetComponent<LayoutElement>();
        if (element != null && element.Enabled)
        {
            var wish = horizontal ? element.PreferredWidth : element.PreferredHeight;
            if (wish >= 0f)
            {
                return wish;
            }
        }

        var text = rt.GameObject.GetComponent<TextElement>();
        if (text != null && text.Enabled)
        {
            return horizontal ? text.PreferredWidth : text.MeasureHeight(width, measurer);
        }

        rt.ComputeLocal(default, out _, out var own);
        return horizontal ? own.Width : own.Height;
    }

    private ITextMeasurer MeasurerOf()
    {
        var system = GameObject.World.FindSystem<UiSystem>();
        return system != null ? system.TextMeasurer : HeadlessTextMeasurer.Default;
    }
}
