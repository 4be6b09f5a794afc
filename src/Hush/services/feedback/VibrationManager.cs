using Hush.Engine;

using Hush.Services.Hub;
using Hush.Services.Sdk;

namespace Hush.Services.Feedback;

/// <summary>
/// Haptic feedback: named presets and a custom constant vibration, dropped when vibration is
/// switched off (in the configuration or by the player) and limited per request key to one every
/// <c>delta</c> seconds of game time.
/// </summary>
[ExecutionOrder(-15)]
public class VibrationManager : BaseManager
{
    private const float DefaultDelta = 0.03f;

    /// <summary>Per request key, the game time from which that request may vibrate again.</summary>
    private readonly Dictionary<string, float> _vibrations = new(StringComparer.Ordinal);

    protected override void Awake() => VLMANAGER.vibrationManager = this;

    public void SoftImpact(float delta = DefaultDelta, string key = "") => Preset(HapticPattern.SoftImpact, "SoftImpact-", delta, key);

    public void LightImpact(float delta = DefaultDelta, string key = "") => Preset(HapticPattern.LightImpact, "LightImpact-", delta, key);

    public void MediumImpact(float delta = DefaultDelta, string key = "") => Preset(HapticPattern.MediumImpact, "MediumImpact-", delta, key);

    public void HeavyImpact(float delta = DefaultDelta, string key = "") => Preset(HapticPattern.HeavyImpact, "HeavyImpact-", delta, key);

    public void RigidImpact(float delta = DefaultDelta, string key = "") => Preset(HapticPattern.RigidImpact, "RigidImpact-", delta, key);

    public void Failure(float delta = DefaultDelta, string key = "") => Preset(HapticPattern.Failure, "Failure-", delta, key);

    public void Selection(float delta = DefaultDelta, string key = "") => Preset(HapticPattern.Selection, "Selection-", delta, key);

    public void Success(float delta = DefaultDelta, string key = "") => Preset(HapticPattern.Success, "Success-", delta, key);

    public void Warning(float delta = DefaultDelta, string key = "") => Preset(HapticPattern.Warning, "Warning-", delta, key);

    /// <summary>A constant vibration; its request key is <paramref name="key"/> itself.</summary>
    public void CustomVibration(float amplitude, float frequency, float duration, float delta = DefaultDelta, string key = "") =>
        VibrationCheck(null, delta, key ?? string.Empty, amplitude, frequency, duration);

    /// <summary>A preset by strength: above 0.66 heavy, above 0.33 medium, else light.</summary>
    public void SmartImpact(float impact, float delta = DefaultDelta, string key = "")
    {
        if (impact > 0.66f)
        {
            HeavyImpact(delta, key);
        }
        else if (impact > 0.33f)
        {
            MediumImpact(delta, key);
        }
        else
        {
            LightImpact(delta, key);
        }
    }

    private void Preset(HapticPattern pattern, string prefix, float delta, string key) =>
        VibrationCheck(pattern, delta, prefix + key, 0f, 0f, 0f);

    private void VibrationCheck(HapticPattern? preset, float delta, string key, float amplitude, float frequency, float duration)
    {
        if (!VLMANAGER.vlConfig.Vibration || !VLMANAGER.dataManager.GetVibration())
        {
            return;
        }

        if (_vibrations.TryGetValue(key, out var next) && Time.GameTime < next)
        {
            return;
        }

        Vibrate(preset, delta, key, amplitude, frequency, duration);
    }

    private void Vibrate(HapticPattern? preset, float delta, string key, float amplitude, float frequency, float duration)
    {
        _vibrations[key] = Time.GameTime + delta;
        if (preset is { } pattern)
        {
            Sdks.Haptics.PlayPreset(pattern);
        }
        else
        {
            Sdks.Haptics.PlayConstant(amplitude, frequency, duration);
        }
    }
}
