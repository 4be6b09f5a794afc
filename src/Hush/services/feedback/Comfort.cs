using Hush.Engine;
using Hush.Engine.UI;
using Hush.Services.Data;
using Hush.Services.Hub;

namespace Hush.Services.Feedback;

/// <summary>
/// The player's comfort settings: picture brightness, fewer flashes, captions for the sounds that
/// carry meaning, and whether the first-launch screens (brightness, the flashing notice) were seen.
/// Values are read from the preference store once and kept; writes go straight back to it.
/// </summary>
public static class Comfort
{
    public const string BRIGHTNESS = "BRIGHTNESS";
    public const string REDUCE_FLASHING = "REDUCE_FLASHING";
    public const string CAPTIONS = "CAPTIONS";
    public const string INTRO_SEEN = "COMFORT_INTRO_SEEN";

    public const float MIN_BRIGHTNESS = 0.6f;
    public const float MAX_BRIGHTNESS = 2f;

    /// <summary>Shadows lifted a little, so that with bare hands a monster's outline reads on an ordinary monitor.</summary>
    public const float DEFAULT_BRIGHTNESS = 1.3f;

    /// <summary>One step of a brightness slider.</summary>
    public const float BRIGHTNESS_STEP = 0.1f;

    /// <summary>At most three sharp changes of the picture's brightness a second.</summary>
    public const float FLASH_INTERVAL = 1f / 3f;

    private static float? s_brightness;
    private static bool? s_reduceFlashing;
    private static bool? s_captions;
    private static float s_lastFlash = float.NegativeInfinity;
    private static bool s_captionsLoaded;
    private static bool s_effectsAudible = true;
    private static float s_effectsReadAt = float.NegativeInfinity;

    /// <summary>How often the sound setting is read again for the captions' default, in real seconds.</summary>
    private const float EFFECTS_REREAD = 1f;

    static Comfort() => World.RegisterStaticReset(() =>
    {
        s_brightness = null;
        s_reduceFlashing = null;
        s_captions = null;
        s_captionsLoaded = false;
        s_effectsAudible = true;
        s_effectsReadAt = float.NegativeInfinity;
        s_lastFlash = float.NegativeInfinity;
        SoundDeviceMissing = false;
    });

    /// <summary>Set by the window when no sound device could be opened: captions are then on unless the player chose otherwise.</summary>
    public static bool SoundDeviceMissing { get; set; }

    /// <summary>The picture's brightness (a gamma on the final picture, 1 leaves it as drawn), kept within range.</summary>
    public static float Brightness
    {
        get => s_brightness ??= ClampBrightness(ADataManager.GetFloat(BRIGHTNESS, DEFAULT_BRIGHTNESS));
        set
        {
            s_brightness = ClampBrightness(value);
            ADataManager.SetFloat(BRIGHTNESS, s_brightness.Value);
            Apply();
        }
    }

    /// <summary>Flickers become slow dims and flashes are softened.</summary>
    public static bool ReduceFlashing
    {
        get => s_reduceFlashing ??= ADataManager.GetBool(REDUCE_FLASHING, false);
        set
        {
            s_reduceFlashing = value;
            ADataManager.SetBool(REDUCE_FLASHING, value);
        }
    }

    /// <summary>Captions of the sounds that matter; unless the player chose, on exactly when the game cannot be heard.</summary>
    public static bool Captions
    {
        get
        {
            // Read every frame by the captions: the store is asked once, the sound setting once a second.
            if (!s_captionsLoaded)
            {
                s_captionsLoaded = true;
                s_captions = ADataManager.HasKey(CAPTIONS) ? ADataManager.GetBool(CAPTIONS, false) : null;
            }

            return s_captions ?? (SoundDeviceMissing || !EffectsAudible());
        }

        set
        {
            s_captions = value;
            ADataManager.SetBool(CAPTIONS, value);
        }
    }

    /// <summary>The brightness screen and the flashing notice have been shown once.</summary>
    public static bool IntroSeen
    {
        get => ADataManager.GetBool(INTRO_SEEN, false);
        set => ADataManager.SetBool(INTRO_SEEN, value);
    }

    private static bool EffectsAudible()
    {
        var now = Time.UnscaledTime;
        if (now >= s_effectsReadAt + EFFECTS_REREAD || now < s_effectsReadAt)
        {
            var hub = VLManager.instance;
            s_effectsAudible = hub == null || hub.dataManager == null || hub.dataManager.GetSoundEffect();
            s_effectsReadAt = now;
        }

        return s_effectsAudible;
    }

    /// <summary>
    /// A brightness slider in whole steps of <see cref="BRIGHTNESS_STEP"/> from the darkest allowed:
    /// it shows the stored value, and each move stores and applies at once, then runs <paramref name="changed"/>.
    /// </summary>
    public static void BindBrightnessSlider(Slider slider, Component owner, Action? changed = null)
    {
        slider.MinValue = 0f;
        slider.MaxValue = MathF.Round((MAX_BRIGHTNESS - MIN_BRIGHTNESS) / BRIGHTNESS_STEP);
        slider.Value = MathF.Round((Brightness - MIN_BRIGHTNESS) / BRIGHTNESS_STEP);
        slider.OnValueChanged.AddListener(
            v =>
            {
                Brightness = MIN_BRIGHTNESS + (v * BRIGHTNESS_STEP);
                changed?.Invoke();
            },
            owner);
    }

    public static float ClampBrightness(float value) =>
        float.IsFinite(value) ? Math.Clamp(value, MIN_BRIGHTNESS, MAX_BRIGHTNESS) : DEFAULT_BRIGHTNESS;

    /// <summary>Hands the brightness to the renderer's post pass.</summary>
    public static void Apply() => RenderEnvironment.Current.Brightness = Brightness;

    /// <summary>
    /// Whether a sharp change of the picture's brightness may happen now: at most one per
    /// <see cref="FLASH_INTERVAL"/> of game time. A caller told no keeps the picture as it is.
    /// </summary>
    public static bool TryFlash()
    {
        var now = Time.GameTime;
        if (now - s_lastFlash < FLASH_INTERVAL)
        {
            return false;
        }

        s_lastFlash = now;
        return true;
    }
}
