namespace Hush.Tools.Sounds;

/// <summary>Interface sounds.</summary>
public static class UiSounds
{
    /// <summary>A soft, short tick for buttons.</summary>
    public static float[] Click(SynthRandom random, int rate)
    {
        var x = new float[Signal.Samples(0.06, rate)];
        ItemSounds.AddClick(x, rate, random, 0.001, 1400, 1f);
        return x;
    }
}
