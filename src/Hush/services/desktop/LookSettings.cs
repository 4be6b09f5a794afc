using Hush.Engine;
using Hush.Services.Data;

namespace Hush.Services.Desktop;

/// <summary>
/// How far the view turns for a hand's movement: a speed factor (1 is the game's own rule) and
/// an inverted vertical look, both stored. Values out of range, or not numbers, are held to it.
/// </summary>
public static class LookSettings
{
    public const string SENSITIVITY = "LOOK_SENSITIVITY";
    public const string INVERT_Y = "LOOK_INVERT_Y";
    public const float MIN_SENSITIVITY = 0.25f;
    public const float MAX_SENSITIVITY = 3f;

    private static float? s_sensitivity;
    private static bool? s_invertY;

    static LookSettings() => World.RegisterStaticReset(() => (s_sensitivity, s_invertY) = (null, null));

    public static float Sensitivity
    {
        get => s_sensitivity ??= Clamp(ADataManager.GetFloat(SENSITIVITY, 1f));
        set
        {
            s_sensitivity = Clamp(value);
            ADataManager.SetFloat(SENSITIVITY, s_sensitivity.Value);
        }
    }

    public static bool InvertY
    {
        get => s_invertY ??= ADataManager.GetBool(INVERT_Y, false);
        set
        {
            s_invertY = value;
            ADataManager.SetBool(INVERT_Y, value);
        }
    }

    private static float Clamp(float value) => float.IsFinite(value) ? Math.Clamp(value, MIN_SENSITIVITY, MAX_SENSITIVITY) : 1f;
}
