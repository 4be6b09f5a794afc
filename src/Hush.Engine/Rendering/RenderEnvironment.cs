namespace Hush.Engine;

/// <summary>The world's ambient light and fog, read by the backend every frame.</summary>
public sealed class RenderEnvironment
{
    /// <summary>The current world's environment.</summary>
    public static RenderEnvironment Current => World.Current.GetSystem<RenderScene>().Environment;

    /// <summary>The player's brightness: a gamma the post pass puts on the final picture (1 leaves it as drawn).</summary>
    public float Brightness { get; set; } = 1f;

    public Color AmbientColor { get; set; } = new(0.03f, 0.03f, 0.03f);

    public bool FogEnabled { get; set; }

    public Color FogColor { get; set; } = Color.Black;

    public FogMode FogMode { get; set; } = FogMode.ExponentialSquared;

    public float FogDensity { get; set; } = 0.01f;

    public float FogStart { get; set; }

    public float FogEnd { get; set; } = 300f;

    /// <summary>How much of the fog colour covers a surface at <paramref name="distance"/>, 0 to 1.</summary>
    public float FogAmount(float distance)
    {
        if (!FogEnabled || !(distance > 0f))
        {
            return 0f;
        }

        return FogMode switch
        {
            FogMode.Linear => MathEx.InverseLerp(FogStart, FogEnd, distance),
            FogMode.Exponential => 1f - MathF.Exp(-FogDensity * distance),
            _ => 1f - MathF.Exp(-(FogDensity * distance) * (FogDensity * distance)),
        };
    }
}
