using Hush.Engine;

namespace Hush.Tools.Sounds;

/// <summary>
/// Makes the whole library and levels it. The music box is the reference: it peaks at -1 dBFS,
/// and is heard at the volume the level plays it at, faded by the default positional curve at a
/// middle distance (half its 60-unit reach). Each effect is set so that, at the volume the game
/// plays it at, it is heard its recipe's level above or below that, never more than 6 dB above
/// and never over -1 dBFS; the jump scare alone peaks at -0.5 dBFS.
/// </summary>
public static class SoundBank
{
    public const int Rate = 44100;
    public const int DefaultSeed = 1;
    public const float MiddleDistanceFraction = 0.5f;
    public const float MusicBoxPeakDb = -1f;
    public const float ScarePeakDb = -0.5f;
    public const float EffectCeilingDb = -1f;
    public const float MaxAboveMusicBoxDb = 6f;

    /// <summary>The gain the game applies to a clip when it is heard as the levels assume.</summary>
    public static float HeardGain(SoundRecipe recipe) =>
        recipe.Role == SoundRole.MusicBox
            ? recipe.PlayVolume * MathEx.Clamp01(AudioSource.DefaultCustomRolloff().Evaluate(MiddleDistanceFraction))
            : recipe.PlayVolume;

    public static IReadOnlyList<RenderedSound> RenderAll(int seed = DefaultSeed)
    {
        var recipes = SoundCatalogue.All;
        var box = recipes.Single(r => r.Role == SoundRole.MusicBox);
        var reference = Render(box, seed);
        var referenceDb = reference.HeardDb;
        var result = new List<RenderedSound>(recipes.Count);
        foreach (var recipe in recipes)
        {
            result.Add(recipe == box ? reference : Render(recipe, seed, referenceDb));
        }

        return result;
    }

    /// <summary>Makes one clip; effects need the music box's heard level to be levelled against.</summary>
    public static RenderedSound Render(SoundRecipe recipe, int seed, float musicBoxHeardDb = 0f)
    {
        var samples = recipe.Render(SynthRandom.For(seed, recipe.Name), Rate);
        var peak = Signal.Peak(samples);
        if (peak <= 0f)
        {
            throw new InvalidOperationException($"{recipe.Name} rendered silence");
        }

        float gain;
        switch (recipe.Role)
        {
            case SoundRole.MusicBox:
                gain = Signal.FromDb(MusicBoxPeakDb) / peak;
                break;
            case SoundRole.Scare:
                gain = Signal.FromDb(ScarePeakDb) / peak;
                break;
            default:
            {
                var level = Math.Min(recipe.LevelDb, MaxAboveMusicBoxDb);
                var wanted = musicBoxHeardDb + level - Signal.ToDb(recipe.PlayVolume);
                gain = Math.Min(Signal.FromDb(wanted - Signal.LoudnessDb(samples, Rate)), Signal.FromDb(EffectCeilingDb) / peak);
                break;
            }
        }

        Signal.Scale(samples, gain);
        return new RenderedSound(recipe, samples, Rate);
    }
}
