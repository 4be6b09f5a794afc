namespace Hush.Tools.Sounds;

/// <summary>A clip made and levelled, with its measures.</summary>
public sealed record RenderedSound(SoundRecipe Recipe, float[] Samples, int Rate)
{
    public double Seconds => Samples.Length / (double)Rate;

    public float PeakDb => Signal.ToDb(Signal.Peak(Samples));

    public float LoudnessDb => Signal.LoudnessDb(Samples, Rate);

    /// <summary>How loud the game makes it: its loudness at the volume it is played with (and, for the music box, its fade at a middle distance).</summary>
    public float HeardDb => LoudnessDb + Signal.ToDb(SoundBank.HeardGain(Recipe));
}
