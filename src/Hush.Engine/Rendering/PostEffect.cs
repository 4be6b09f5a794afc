namespace Hush.Engine;

/// <summary>
/// A full-picture effect on the camera of the same object, applied by the backend after the camera
/// has drawn. <see cref="UseGrain"/> and <see cref="UseNightVision"/> set the looks the game uses;
/// the fields can be tuned one by one. Disabling the component turns the effect off.
/// </summary>
public sealed class PostEffect : Component
{
    public PostEffectKind kind = PostEffectKind.Grain;

    /// <summary>Strength of the animated noise, in picture brightness (0 to 1).</summary>
    public float grain = 0.035f;

    /// <summary>How dark the corners get, 0 (none) to 1 (black).</summary>
    public float vignette = 0.45f;

    /// <summary>The colour of a night-vision picture.</summary>
    public Color tint = new(0.3f, 1f, 0.35f);

    /// <summary>Brightness gain of a night-vision picture (a sensor amplifying what little light there is).</summary>
    public float gain = 1f;

    /// <summary>Plain light added to every surface while this camera draws (night vision sees by its own infrared lamp).</summary>
    public float ambientBoost;

    /// <summary>Multiplies the fog while this camera draws (below 1 sees further).</summary>
    public float fogScale = 1f;

    /// <summary>A recording mark and the running clock (game time) in the picture's corner.</summary>
    public bool timestamp;

    /// <summary>The room's own look: a little grain and a soft vignette.</summary>
    public void UseGrain()
    {
        kind = PostEffectKind.Grain;
        grain = 0.035f;
        vignette = 0.45f;
        gain = 1f;
        ambientBoost = 0f;
        fogScale = 1f;
    }

    /// <summary>The night-vision camera: green, grainy, and a clear view to the back wall.</summary>
    public void UseNightVision()
    {
        kind = PostEffectKind.NightVision;
        tint = new Color(0.3f, 1f, 0.35f);
        grain = 0.14f;
        vignette = 0.8f;
        gain = 1.6f;
        ambientBoost = 0.3f;
        fogScale = 0.25f;
    }

    /// <summary>A screen's live feed from another side of the room: grey, grainy, with its clock.</summary>
    public void UseSecurityCamera()
    {
        kind = PostEffectKind.SecurityCamera;
        tint = new Color(0.78f, 0.86f, 0.92f);
        grain = 0.16f;
        vignette = 0.55f;
        gain = 1.8f;
        ambientBoost = 0.18f;
        fogScale = 0.5f;
        timestamp = true;
    }
}
