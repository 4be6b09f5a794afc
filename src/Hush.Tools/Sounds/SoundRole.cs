namespace Hush.Tools.Sounds;

/// <summary>How a sound is levelled.</summary>
public enum SoundRole
{
    /// <summary>Levelled against the music box heard at a middle distance.</summary>
    Effect,

    /// <summary>The reference: peaks at -1 dBFS.</summary>
    MusicBox,

    /// <summary>As loud as it can be without clipping.</summary>
    Scare,
}
