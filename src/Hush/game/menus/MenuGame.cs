using Hush.Core;
using Hush.Engine;
using Hush.Engine.UI;

namespace Hush.Menus;

public sealed class MenuGame : AMenu
{
    public Button bBack = null!;
    public Button bHide = null!;
    public Button bLook = null!;
    public Button bMove = null!;
    public Button bTurn = null!;
    public ItemPicker itemPicker = null!;

    protected override void Awake()
    {
        base.Awake();
        bBack.OnClick.AddListener(() => AfterInterstitial(() => GAME.state = Game.States.Home), this);
    }

    private const float PULSE_SCALE = 0.8f;
    private const float PULSE_HALF = 0.2f;

    /// <summary>
    /// An endless attention pulse on a button: down to 0.8 and back, 0.2 s each way, each half with
    /// the default ease. One looping tween on the button's transform plays both halves, so a pulse
    /// left on for minutes allocates nothing after its start; killing the transform's tweens ends it.
    /// </summary>
    public void HelpAnim(Button button)
    {
        var t = button.Transform;
        var ease = Tween.DefaultEase;
        var phase = 0f;
        Tween.To(
                t,
                () => phase,
                p =>
                {
                    phase = p;
                    t.LocalScale = new System.Numerics.Vector3(PulseScale(p, ease));
                },
                1f,
                2f * PULSE_HALF)
            .SetEase(Ease.Linear)
            .SetLoops(-1);
    }

    /// <summary>The pulse's scale at <paramref name="phase"/> (0 to 1 over one pulse): 1 → 0.8 in the first half, back in the second.</summary>
    public static float PulseScale(float phase, Ease ease)
    {
        var down = phase < 0.5f;
        var k = Easing.Evaluate(ease, down ? phase * 2f : (phase - 0.5f) * 2f);
        return down ? 1f + ((PULSE_SCALE - 1f) * k) : PULSE_SCALE + ((1f - PULSE_SCALE) * k);
    }
}
