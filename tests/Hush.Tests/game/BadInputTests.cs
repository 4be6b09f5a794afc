using System.Numerics;
using System.Text.Json.Nodes;
using Hush.Core;
using Hush.Engine;
using Hush.Engine.UI;
using Hush.Items;
using Hush.Level;
using Hush.Menus;
using Hush.Services.Data;
using Hush.Services.Hub;
using States = Hush.Core.Game.States;

namespace Hush.Tests.Game;

/// <summary>
/// Faulty content and odd stored values: each is logged, shown as its key or used as it stands,
/// and the level is still played through (home, play, hide, look, lose or win, home) without an
/// exception and without the game standing still.
/// </summary>
[Collection("World")]
public sealed class BadInputTests : GameSceneTest
{
    private readonly int _exceptions = Log.ExceptionCount;

    private int Exceptions => Log.ExceptionCount - _exceptions;

    private DataManager Data => VLBehaviour.DATAMANAGER;

    private IEnumerable<string> Errors() => LogSink.Lines.Where(l => l.Level >= LogLevel.Error).Select(l => l.Message);

    [Theory]
    [InlineData("Rigidbody", "Rigidbody")]
    [InlineData("CapsuleCollider", "collider")]
    [InlineData("Animator", "Animator")]
    public void A_monster_built_without_its_body_collider_or_animator_is_logged_and_left_out_and_the_rest_of_the_room_plays(string missing, string named)
    {
        WriteMonster("Tall");
        WriteMonster("Broken");
        DropComponent("Monsters/Broken", missing);
        WriteRoom(("Broken", new Vector3(0f, 0f, 12f)), ("Tall", new Vector3(0f, 0f, 20f)));
        Play();

        var message = $"Map0: the monster M0 has no {named}; it is left out of the level";
        Assert.True(LogSink.Contains(message, LogLevel.Error), string.Join("\n", Errors()));
        Assert.False(Map.Transform.Find("M0")!.GameObject.ActiveSelf);
        var tall = Assert.Single(Map.monsters);
        Assert.Equal("M1", tall.GameObject.Name);

        // The one left comes on while the player hides, arrives, and the look scares and loses.
        HideUntilArrival(tall);
        Player.Look();
        StepSeconds(1.1f);
        Assert.Equal(States.Lose, Game.state);

        // The retry rebuilds the room, which leaves the same monster out again, and it can be won.
        Click(Game.menuLose.bRetry);
        Host.StepFrame();
        Assert.Equal(States.Home, Game.state);
        Start(throughThePicker: true);
        tall = Assert.Single(Map.monsters);
        HideAndLook(tall);
        tall.Die();
        StepSeconds(1.1f);
        Assert.Equal(States.Win, Game.state);
        Assert.Equal(2, Data.GetLevel());

        Assert.All(Errors(), e => Assert.Contains(message, e));
        Assert.Equal(2, Errors().Count());
        Assert.Equal(0, Exceptions);
    }

    [Theory]
    [InlineData("MusicBox")]
    [InlineData("JumpScare")]
    [InlineData("Classic")]
    [InlineData("Punch")]
    public void A_sound_without_its_clip_plays_nothing_is_logged_by_name_and_the_level_goes_on(string clip)
    {
        WriteMonster("Tall");
        WriteRoom(("Tall", new Vector3(0f, 0f, 8f)), ("Tall", new Vector3(0f, 0f, 30f)));
        PlayWithSoundsBut(clip);
        var audio = World.GetSystem<AudioSystem>();

        // Every other sound still plays.
        void Sounds(string name) => Assert.Equal(name != clip, audio.FindVoice(name) != null);

        // Hide (the music box) until the near one arrives, look (the scare): lost.
        HideUntilArrival(Map.monsters[0]);
        Sounds("MusicBox");
        Player.Look();
        Host.StepFrame();
        Sounds("JumpScare");
        StepSeconds(1.1f);
        Assert.Equal(States.Lose, Game.state);

        // Again: a punch (its swing and its thud) kills the near one, and the far one's death wins.
        Click(Game.menuLose.bRetry);
        Host.StepFrame();
        Start(throughThePicker: true);
        Player.character.Tap();
        StepSeconds(0.3f);
        Sounds("Classic");
        Sounds("Punch");
        var far = Assert.Single(Map.monsters);
        HideAndLook(far);
        far.Die();
        StepSeconds(1.1f);
        Assert.Equal(States.Win, Game.state);

        Assert.NotEmpty(Errors());
        Assert.All(Errors(), e => Assert.Equal("[SOUNDMANAGER] EFFECT NOT FOUND " + clip, e));
        Assert.Equal(0, Exceptions);
    }

    [Fact]
    public void A_translation_missing_from_the_table_shows_its_key_and_the_menus_go_on()
    {
        // A table of the stored language that lacks the game's keys.
        WriteContent("I18n/EN", """{ "Unused": "Unused" }""");
        WriteMonster("Tall");
        WriteRoom(("Tall", new Vector3(0f, 0f, 30f)));
        Play();
        Hub.i18nManager.SetLanguage("EN");
        HoldCandle();

        WinAndOpenTheUpgradeMenu();
        Assert.Equal("LEVEL0", Game.menuUpgrade.tLevel.Text);
        Assert.Equal("CANDLE", Game.menuUpgrade.tName.Text);
        Assert.Equal("Burn time", Game.menuUpgrade.tFunction.Text);
        Assert.True(LogSink.Contains("Couldn't find the EN translation for \"LEVEL\"", LogLevel.Error));
        Assert.True(LogSink.Contains("Couldn't find the EN translation for \"Candle\"", LogLevel.Error));

        LeaveTheWinMenus(upgrade: true);
        Assert.Equal(States.Home, Game.state);
        Assert.True(Game.map != null);
        Assert.All(Errors(), e => Assert.StartsWith("[VLManager.i18nManager] Couldn't find the EN translation for ", e, StringComparison.Ordinal));
        Assert.Equal(0, Exceptions);
    }

    /// <summary>
    /// Each stored level is played as it stands: a multiple of six is a sun level first, the room is
    /// map (level − 1) wrapped into the catalogue or drawn above its floor, and the handler counts
    /// items from it. The top level stays the top level when it is won.
    /// </summary>
    [Theory]
    [InlineData(0, true, "Map2", true, 1)]
    [InlineData(-1, false, "Map1", false, 0)]
    [InlineData(int.MinValue, false, "Map0", false, int.MinValue + 1)]
    [InlineData(int.MaxValue - 1, true, "Map2", true, int.MaxValue)]
    [InlineData(int.MaxValue, false, "Map2", true, int.MaxValue)]
    public void Odd_stored_levels_are_played_as_they_stand_and_the_top_one_does_not_wrap(int level, bool sunFirst, string map, bool picker, int after)
    {
        WriteMonster("Tall");
        WriteRoom(("Tall", new Vector3(0f, 0f, 30f)));
        foreach (var n in new[] { 1, 2 })
        {
            WriteContent($"Maps/Map{n}", File.ReadAllText(Path.Combine(ContentDir, "Maps", "Map0.json")).Replace("\"Map0\"", $"\"Map{n}\"", StringComparison.Ordinal));
        }

        CopyShippedContent("Maps/MapSun");
        CopyShippedContent("Special/SunBullet");
        ADataManager.SetInt(DataManager.LEVEL, level);
        BuildGame(numberMaps: 3, ignoreFirstMapRandom: 2);
        var levelText = ShowLevelOnHome();
        Assert.Equal("LEVEL" + level, levelText.Text);

        Assert.Equal(sunFirst, Game.mapSun != null);
        if (sunFirst)
        {
            // Won as the sun level wins: the level stays, its special level is marked, the room follows.
            Click(Game.menuHome.bPlay);
            Host.StepFrame();
            Game.state = States.Win;
            Assert.Equal(level, Data.GetLevel());
            Assert.True(Data.IsSpecialMapDone());
            LeaveTheWinMenus(upgrade: false);
            Assert.True(Game.mapSun == null);
        }

        Assert.Equal(map, Game.map.GameObject.Name);
        Assert.Equal(picker, Start(throughThePicker: true));
        Assert.True(Map.hasGameStarted);
        var monster = Assert.Single(Map.monsters);
        HideAndLook(monster);
        monster.Die();
        StepSeconds(1.1f);
        Assert.Equal(States.Win, Game.state);
        Assert.Equal(after, Data.GetLevel());

        LeaveTheWinMenus(upgrade: false);
        Assert.Equal(States.Home, Game.state);
        Assert.True(Game.map != null || Game.mapSun != null);
        Assert.Equal("LEVEL" + after, levelText.Text);
        Assert.Empty(Errors());
        Assert.Equal(0, Exceptions);
    }

    [Fact]
    public void An_item_at_the_top_upgrade_level_stays_there_when_its_gauge_fills_or_an_ad_upgrades_it()
    {
        WriteMonster("Tall");
        WriteRoom(("Tall", new Vector3(0f, 0f, 30f)));
        Play();
        Data.SetItemLevel("CANDLE", int.MaxValue);
        Data.SetItemPercent("CANDLE", 0.8f);
        var candle = HoldCandle();

        WinAndOpenTheUpgradeMenu();
        Assert.Equal(int.MaxValue, Data.GetItemLevel("CANDLE"));
        Assert.Equal(0f, Data.GetItemPercent("CANDLE"));
        StepSeconds(1.05f);
        var top = MenuUpgrade.Value(candle.GetData(), int.MaxValue);
        Assert.Equal("LEVEL" + int.MaxValue, Game.menuUpgrade.tLevel.Text);
        Assert.Equal(top, Game.menuUpgrade.tValue.Text);

        Game.menuUpgrade.FastLevelUp(candle.GetData());
        StepSeconds(0.6f);
        Assert.Equal(int.MaxValue, Data.GetItemLevel("CANDLE"));
        Assert.Equal("LEVEL" + int.MaxValue, Game.menuUpgrade.tLevel.Text);
        Assert.Equal(top, Game.menuUpgrade.tValue.Text);

        LeaveTheWinMenus(upgrade: true);
        Assert.Equal(States.Home, Game.state);
        Assert.Empty(Errors());
        Assert.Equal(0, Exceptions);
    }

    [Fact]
    public void A_selector_with_an_empty_key_keeps_its_flag_under_the_bare_prefix_and_shows_its_empty_key_as_its_name()
    {
        WriteMonster("Tall");
        WriteRoom(("Tall", new Vector3(0f, 0f, 30f)));
        ADataManager.SetInt(DataManager.LEVEL, 4);
        ADataManager.SetBool(DataManager.SPECIAL_MAP + 6, true);
        BuildGame(numberMaps: 1, ignoreFirstMapRandom: 0);
        // The candle's key is first read at its unlock, so blanking it now is as if it had never been set.
        var candle = ModeHandler.Instance.items.Single(s => s.mode == Mode_e.Candle);
        candle.key = string.Empty;
        var store = World.Current.Preferences;

        // Three won levels reveal the next item, the candle, whose name is its empty key.
        for (var win = 1; win <= 3; win++)
        {
            Assert.Same(candle, ModeHandler.GetPreview());
            PlayAndWinThroughThePicker();
            Click(Game.menuWin.bNext);
            StepSeconds(1.05f);
            Assert.Equal(win < 3 ? MenuPreview.UNKNOWN : string.Empty, Game.menuPreview.tItem.Text);
            Click(Game.menuPreview.bNext);
            Assert.Equal(States.Home, Game.state);
            Host.StepFrame();
        }

        // The unlock at the next home flags it under "ITEM" alone, and it is played, forced.
        Assert.Equal(1, store.GetInt("ITEM1", 0));
        Assert.True(candle.IsUnlock());
        Assert.Equal(Mode_e.Candle, Game.mode);
        Assert.False(Game.menuPickItem.GameObject.ActiveSelf);
        PlayAndWinThroughThePicker();
        Click(Game.menuWin.bNext);
        StepSeconds(1.05f);
        Click(Game.menuPreview.bNext);
        Host.StepFrame();

        // In the picker the gaze on it shows its empty key, and it is chosen like any other.
        Start(throughThePicker: false);
        Assert.True(Game.menuPickItem.GameObject.ActiveSelf);
        Aim(Find(PickerDisplay, candle.GameObject.Name + "/Model").Position);
        Host.StepFrame();
        Assert.Same(candle, Game.menuPickItem.currentItem);
        Assert.Equal(string.Empty, Game.menuPickItem.tItem.Text);
        Assert.True(Game.menuPickItem.bChoose.GameObject.ActiveSelf);
        Click(Game.menuPickItem.bChoose);
        StepSeconds(1.1f);
        Assert.Equal(Mode_e.Candle, Game.mode);
        Assert.True(Map.hasGameStarted);
        HideAndLook(Assert.Single(Map.monsters));

        Assert.Empty(Errors());
        Assert.Equal(0, Exceptions);
    }

    /// <summary>Takes the component of <paramref name="type"/> out of a written template's root.</summary>
    private void DropComponent(string template, string type)
    {
        var file = Path.Combine(ContentDir, template + ".json");
        var root = JsonNode.Parse(File.ReadAllText(file))!;
        Assert.True(Drop(root, type), $"{template} has no {type}");
        File.WriteAllText(file, root.ToJsonString());

        // The first component of that type, on the root or below it.
        static bool Drop(JsonNode node, string type)
        {
            if (node["components"] is JsonArray components && components.FirstOrDefault(c => (string?)c!["type"] == type) is { } found)
            {
                components.Remove(found);
                return true;
            }

            return node["children"] is JsonArray children && children.Any(c => c is not null && Drop(c, type));
        }
    }

    /// <summary>As <see cref="GameSceneTest.Play"/> with sound, but without the one clip.</summary>
    private void PlayWithSoundsBut(string clip)
    {
        var effects = Path.Combine(ContentDir, "Sounds", "Effects");
        Directory.CreateDirectory(effects);
        foreach (var file in Directory.GetFiles(Path.Combine(ContentRoot.Locate().FullPath, "Sounds", "Effects"), "*.wav"))
        {
            if (Path.GetFileNameWithoutExtension(file) != clip)
            {
                File.Copy(file, Path.Combine(effects, Path.GetFileName(file)), overwrite: true);
            }
        }

        BuildGame(numberMaps: 1, ignoreFirstMapRandom: 0, config: new VLConfig { SoundEffect = true });
        Cam.GameObject.AddComponent<AudioListener>();
        Host.StepFrame();
        Click(Game.menuHome.bPlay);
    }

    private void HideUntilArrival(Monster monster)
    {
        Player.Hide();
        for (var t = 0f; t < 20f && !monster.isKilling; t += Host.FrameSeconds)
        {
            Host.StepFrame();
        }

        Assert.True(monster.isKilling);
    }

    /// <summary>Hides for half a second, during which the monster comes closer, then looks, which freezes it.</summary>
    private void HideAndLook(Monster monster)
    {
        var from = monster.Transform.Position;
        Player.Hide();
        StepSeconds(0.5f);
        Player.Look();
        Assert.True(monster.Transform.Position.Z < from.Z - 1f, "it came closer while the player hid");
        var at = monster.Transform.Position;
        StepSeconds(0.2f);
        Assert.Equal(at, monster.Transform.Position);
    }

    /// <summary>The play button, and bare hands in the picker when it is shown (then the level is set up); says whether it was.</summary>
    private bool Start(bool throughThePicker)
    {
        Click(Game.menuHome.bPlay);
        Host.StepFrame();
        if (!throughThePicker || !Game.menuPickItem.GameObject.ActiveSelf)
        {
            return false;
        }

        Click(Game.menuPickItem.bNoItem);
        StepSeconds(1.1f);
        return true;
    }

    /// <summary>Play (through the picker), one hide and look, and the room's last death.</summary>
    private void PlayAndWinThroughThePicker()
    {
        Start(throughThePicker: true);
        var monster = Assert.Single(Map.monsters);
        HideAndLook(monster);
        monster.Die();
        StepSeconds(1.1f);
        Assert.Equal(States.Win, Game.state);
    }

    /// <summary>Mounts the game's own candle body, as a level set up with the candle does.</summary>
    private IMode HoldCandle()
    {
        Player.modes[(int)Mode_e.Candle] = World.Resources.Load<Template>("Characters/Candle")!;
        Game.mode = Mode_e.Candle;
        Map.SetupGame();
        Host.StepFrame();
        return Assert.IsType<Candle>(Player.character.mode);
    }

    private void WinAndOpenTheUpgradeMenu()
    {
        var monster = Assert.Single(Map.monsters);
        HideAndLook(monster);
        monster.Die();
        StepSeconds(1.1f);
        Assert.Equal(States.Win, Game.state);
        Click(Game.menuWin.bNext);
        Assert.True(Visible(Game.menuUpgrade));
    }

    /// <summary>On from the win menu (through the upgrade menu when it shows) and the preview, back home.</summary>
    private void LeaveTheWinMenus(bool upgrade)
    {
        if (!Visible(Game.menuUpgrade) && !Visible(Game.menuPreview))
        {
            Click(Game.menuWin.bNext);
        }

        if (upgrade)
        {
            Click(Game.menuUpgrade.bNoThanks);
        }

        if (Game.state != States.Home)
        {
            StepSeconds(1.05f);
            Click(Game.menuPreview.bNext);
        }

        Host.StepFrame();
    }

    /// <summary>The home menu's level line, as the shipped home menu has it.</summary>
    private Text ShowLevelOnHome()
    {
        var line = new GameObject("tLevel");
        line.Transform.SetParent(Game.menuHome.Transform, worldPositionStays: false);
        var text = line.AddComponent<Text>();
        line.AddComponent<LevelText>();
        return text;
    }

    /// <summary>Turns the player so that the camera's centre of view passes through <paramref name="point"/>.</summary>
    private void Aim(Vector3 point)
    {
        for (var i = 0; i < 4; i++)
        {
            Player.Transform.Forward = point - Camera.Transform.Position;
        }
    }

    private static Transform Find(GameObject root, string path) => root.Transform.Find(path)!;
}
