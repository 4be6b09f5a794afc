namespace Hush.Engine.RaylibBackend.Audio;

/// <summary>What the mixer plays for one voice of the model: its own play head and its gains.</summary>
internal struct MixVoice
{
    public int Id;
    public AudioClip Clip;

    /// <summary>Play head in the clip's sample frames.</summary>
    public double Head;
    public int SeekCount;
    public float Gain;
    public float Pan;
    public float Pitch;
    public bool Loop;
    public bool Paused;
    public bool Ended;
    public bool Seen;

    /// <summary>Channel gains reached at the end of the last buffer, ramped from to avoid clicks.</summary>
    public float LeftGain;
    public float RightGain;
}
