using Hush.Core;
using Hush.Engine;
using Hush.Engine.UI;
using Hush.Services.Feedback;

namespace Hush.Menus;

/// <summary>
/// The first launch's two questions before the dark: a brightness screen (a dark mark to set
/// barely visible) and the notice about flashing lights and sudden sounds. Shown once, over the
/// home screen, which waits behind its backdrop; OK (or play, should anything start it) puts it away for good.
/// </summary>
public sealed class ComfortIntro : VLBehaviour
{
    /// <summary>The mark's own brightness before the player's gamma: as dark as the room's shadows.</summary>
    public const float MARK_LEVEL = 0.035f;

    public Slider sBrightness = null!;
    public Image iMark = null!;
    public Button bOk = null!;

    private Action<Game.States> _onState = null!;

    protected override void Awake()
    {
        base.Awake();
        if (Comfort.IntroSeen)
        {
            GameObject.SetActive(false);
            return;
        }

        Comfort.BindBrightnessSlider(sBrightness, this, ShowMark);
        bOk.OnClick.AddListener(Close, this);
        _onState = s =>
        {
            if (s == Game.States.Playing)
            {
                Close();
            }
        };
        if (GAME != null)
        {
            GAME.onStateChange.AddListener(_onState, this);
        }

        ShowMark();
    }

    public void Close()
    {
        Comfort.IntroSeen = true;
        GameObject.SetActive(false);
    }

    /// <summary>The interface is drawn after the picture's gamma, so the mark takes the same gamma itself.</summary>
    private void ShowMark()
    {
        var level = MathF.Pow(MARK_LEVEL, 1f / Comfort.Brightness);
        iMark.Color = new Color(level, level, level, 1f);
    }
}
