using Hush.Engine.UI;

namespace Hush.Services.Feedback;

/// <summary>A switch whose mark shows while it is off (a "muted" sign) and hides while it is on.</summary>
public class VLInvertedToggle : Toggle
{
    protected override void Awake()
    {
        base.Awake();
        OnValueChanged.AddListener(InvertGraphic, this);
    }

    protected override void Start() => InvertGraphic(IsOn);

    /// <summary>The mark's own alpha: 0 when <paramref name="value"/> is on, 1 when off.</summary>
    public void InvertGraphic(bool value)
    {
        if (Graphic != null)
        {
            Graphic.Alpha = value ? 0f : 1f;
        }
    }

    // The mark is driven by its alpha alone; the plain switch's show-while-on is left out.
    protected override void UpdateGraphic()
    {
    }
}
