/*
 * Plays one whole visit to the settings as a player makes it: open them from the home menu, switch
 * the music off, choose French, close, and start the game again. Unlike the other settings tests
 * it starts the hub with VLBootstrapper and reads VLManager.instance, and it builds a small home
 * menu whose button opens the window. BuildHome makes that menu with Child and Button; the taps
 * come from the base class.
 */
using System.Numerics;
using Hush.Engine;
using Hush.Engine.UI;
using Hush.Menus;
using Hush.Services.Data;
using Hush.Services.Feedback;
using Hush.Services.Hub;

namespace Hush.Tests.Services;

/// <summary>
/// A player's run through the settings, driven by presses and releases on the screen: the hub as
/// the game ships it, and a home menu with its settings button over the room.
/// </summary>
[Collection("World")]
public sealed class SettingsScriptedRunTests : SettingsTest
{
    private MenuHome BuildHome()
    {
        // The menu's buttons are assigned before the batch ends, so MenuHome has both when the
        // batch is released.
        using (World.BeginBatch())
        {
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<CanvasScaler>();
            canvas.AddComponent<Canvas>();
            var home = Child(canvas, "MenuHome").AddComponent<MenuHome>();
            home.bPlay = Button(home.GameObject, "bPlay", new Vector2(0.5f, 0.2f));
            home.bSetting = Button(home.GameObject, "bSetting", new Vector2(0.85f, 0.92f));
            return home;
        }
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        go.AddComponent<RectTransform>();
        return go;
    }

    private static Button Button(GameObject parent, string name, Vector2 anchor)
    {
        var go = Child(parent, name);
        var rect = go.GetComponent<RectTransform>()!;
        (rect.AnchorMin, rect.AnchorMax, rect.SizeDelta) = (anchor, anchor, new Vector2(160, 160));
        // The picture is what a tap can hit; the button itself draws nothing.
        go.AddComponent<Image>();
        return go.AddComponent<Button>();
    }

    [Fact]
    public void Open_the_settings_from_home_switch_music_off_choose_french_and_close()
    {
        // Fixes the starting language, because the labels below are compared in English.
        ADataManager.SetString("LANGUAGE", "EN");
        VLBootstrapper.ExecuteVLManager();
        var home = BuildHome();
        Host.StepFrame();
        var hub = VLManager.instance;
        var window = hub.settingManager.settingsWindow;
        Assert.Same(hub.Transform, window.Transform.Parent);
        // The text objects are looked up once and read again after the change of language, which
        // proves that the same objects are updated in place.
        var title = Find<Text>(window.buttonsParent.GetComponent<RectTransform>()!, "tTitle");
        var musicLabel = Find<Text>(window.soundMusicParent.GetComponent<RectTransform>()!, "tLabel");
        var close = Find<Text>(window.bClose, "tLabel");

        Tap(home.bSetting);
        Assert.True(window.GameObject.ActiveSelf);
        Assert.Equal(("Settings", "Music", "Close"), (title.Text, musicLabel.Text, close.Text));
        Assert.True(window.bSoundMusic.IsOn);

        Tap(window.bSoundMusic);
        Assert.False(hub.dataManager.GetSoundMusic());
        // Switching off also sets the stored volume to 0, while the effects keep their own
        // setting.
        Assert.Equal(0f, hub.dataManager.GetSoundMusicVolume());
        Assert.True(hub.dataManager.GetSoundEffect());

        Tap(window.bLang);
        Assert.True(window.langsContent.ActiveSelf);
        Tap(window.langSelectors.Single(s => s.lang == "FR"));

        // Every text on screen follows at once, and the page is back with the French flag.
        Assert.Equal("FR", hub.dataManager.GetLanguage());
        Assert.Equal(("Paramètres", "Musique", "Fermer"), (title.Text, musicLabel.Text, close.Text));
        Assert.True(window.buttonsParent.ActiveSelf);
        Assert.Equal("Sprites/I18n/FR", window.iLang.Sprite!.TexturePath);

        Tap(window.bClose);
        Assert.False(window.GameObject.ActiveSelf);
        Assert.DoesNotContain(LogSink.Lines, l => l.Level == LogLevel.Error);

        // What was chosen is what the next launch reads.
        Relaunch();
        VLBootstrapper.ExecuteVLManager();
        Host.StepFrame();
        // Read from the instance again: the window used above belongs to the launch before.
        var next = VLManager.instance.settingManager.settingsWindow;
        Assert.Equal((false, 0f), (next.bSoundMusic.IsOn, next.sSoundMusic.Value));
        Assert.Equal("Sprites/I18n/FR", next.iLang.Sprite!.TexturePath);
    }
}
