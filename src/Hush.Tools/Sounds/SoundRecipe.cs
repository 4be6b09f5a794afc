namespace Hush.Tools.Sounds;

/// <summary>
/// One clip of the library: its name as the game asks for it, its folder under the sound root,
/// how it is made, the volume the game plays it at, and how loud it should be heard against the
/// music box (dB; at most +6 for effects).
/// </summary>
public sealed record SoundRecipe(
    string Name,
    string Folder,
    Func<SynthRandom, int, float[]> Render,
    float PlayVolume,
    float LevelDb = 0f,
    SoundRole Role = SoundRole.Effect)
{
    public string RelativePath => $"{Folder}/{Name}.wav";
}
