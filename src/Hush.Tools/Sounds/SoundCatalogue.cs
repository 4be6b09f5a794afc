namespace Hush.Tools.Sounds;

/// <summary>
/// Every clip the game asks for, named exactly as it asks. Item clips are named from the item's
/// key the way the item forms its sound name: first letter upper case, the rest lower case.
/// </summary>
public static class SoundCatalogue
{
    public const string Effects = "Effects";
    public const string Musics = "Musics";

    /// <summary>An item's volume unless its description says otherwise.</summary>
    public const float ItemVolume = 0.6f;

    /// <summary>The item keys, one per item that has a body of its own.</summary>
    public static readonly IReadOnlyList<string> ItemKeys =
    [
        "CLASSIC", "LAMP", "CANDLE", "RADAR", "THEATERSCREEN", "CAMERA", "GUN", "FLAMETHROWER",
        "LIGHTSABER", "POKEBALL", "TASER", "FIREBALL", "REMOTE",
    ];

    public static IReadOnlyList<SoundRecipe> All { get; } =
    [
        new("MusicBox", Effects, MusicBox.Render, 0.5f, Role: SoundRole.MusicBox),
        new("JumpScare", Effects, JumpScare.Render, 0.75f, Role: SoundRole.Scare),
        new("Punch", Effects, CombatSounds.Punch, 0.75f, 3f),
        new(ItemSoundName("CLASSIC"), Effects, CombatSounds.Swing, 0.75f, 0f),
        new("Laugh", Effects, CombatSounds.Laugh, 0.75f, 2f),
        new("Capture", Effects, CombatSounds.Capture, 0.6f, 3f),
        new(ItemSoundName("LAMP"), Effects, ItemSounds.Lamp, ItemVolume, -2f),
        new(ItemSoundName("CANDLE"), Effects, ItemSounds.Candle, ItemVolume, 0f),
        new(ItemSoundName("RADAR"), Effects, ItemSounds.Radar, ItemVolume, 0f),
        new(ItemSoundName("THEATERSCREEN"), Effects, ItemSounds.TheaterScreen, ItemVolume, -1f),
        new(ItemSoundName("CAMERA"), Effects, ItemSounds.Camera, ItemVolume, -1f),
        new(ItemSoundName("GUN"), Effects, ItemSounds.Gun, ItemVolume, 4f),
        new(ItemSoundName("FLAMETHROWER"), Effects, ItemSounds.FlameThrower, ItemVolume, 1f),
        new(ItemSoundName("LIGHTSABER"), Effects, ItemSounds.Lightsaber, ItemVolume, 1f),
        new(ItemSoundName("POKEBALL"), Effects, ItemSounds.Pokeball, ItemVolume, 0f),
        new(ItemSoundName("TASER"), Effects, ItemSounds.Taser, ItemVolume, 2f),
        new(ItemSoundName("FIREBALL"), Effects, ItemSounds.Fireball, ItemVolume, 2f),
        new(ItemSoundName("REMOTE"), Effects, ItemSounds.Remote, ItemVolume, -3f),
        new("Click", Effects, UiSounds.Click, 1f, -4f),
    ];

    /// <summary>The effect name an item plays: its key with the first letter upper case and the rest lower case.</summary>
    public static string ItemSoundName(string key) =>
        string.IsNullOrEmpty(key) ? key : char.ToUpperInvariant(key[0]) + key[1..].ToLowerInvariant();
}
