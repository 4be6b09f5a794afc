namespace Hush.Services.Sdk;

/// <summary>The haptics SDK: preset patterns and a constant vibration.</summary>
public interface IHapticsSdk
{
    void PlayPreset(HapticPattern pattern);

    /// <summary>A constant vibration; amplitude and frequency 0 to 1, duration in seconds.</summary>
    void PlayConstant(float amplitude, float frequency, float duration);
}
