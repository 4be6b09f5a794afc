namespace Hush.Services.Sdk;

/// <summary>Keeps every vibration in memory; what tests and a fresh world use.</summary>
public sealed class RecordingHapticsSdk : IHapticsSdk
{
    /// <summary>Every vibration in order: a preset, or null with the constant vibration's values.</summary>
    public List<(HapticPattern? Preset, float Amplitude, float Frequency, float Duration)> Played { get; } = new();

    public void PlayPreset(HapticPattern pattern) => Played.Add((pattern, 0f, 0f, 0f));

    public void PlayConstant(float amplitude, float frequency, float duration) => Played.Add((null, amplitude, frequency, duration));
}
