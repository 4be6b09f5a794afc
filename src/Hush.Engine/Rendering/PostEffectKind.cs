namespace Hush.Engine;

/// <summary>What a <see cref="PostEffect"/> does to its camera's picture.</summary>
public enum PostEffectKind
{
    /// <summary>The picture as drawn.</summary>
    None = 0,

    /// <summary>A subtle film grain and a darkened border: the room as the player sees it.</summary>
    Grain = 1,

    /// <summary>The camera item: a bright green monochrome picture, heavy noise, a strong vignette.</summary>
    NightVision = 2,

    /// <summary>A security camera's feed: cold monochrome, scan lines, a rolling band, heavy noise.</summary>
    SecurityCamera = 3,
}
