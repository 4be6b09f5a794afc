using Hush.Automation;
using Hush.Items;
using Hush.Menus;
using Hush.Services.Hub;
using Hush.Services.I18n;
using Hush.Services.Sdk;
using States = Hush.Core.Game.States;

namespace Hush.Tests.Game;

/// <summary>
/// The shipped game walked in the pseudo-language: the settings, the debug window and a lost
/// level by hand, then the soak bot through home, the picker, every item, hiding, the sun level,
/// the win, upgrade and preview menus, the rating prompt and the ads. Any text shown that the
/// tables did not give, and any text that leaves its box, is a fault.
/// </summary>
[Collection("World")]
public sealed class PseudoLanguageWalkTests : RealSceneTest
{
    private const int SoakLevels = 45;

    [Fact]
    public void Every_shown_text_comes_from_the_tables_and_fits_its_box()
    {
        VLDeployment.Language = PseudoLanguage.CODE;
        Sdks.Ads = new Hush.Services.Simulated.SimulatedAdNetwork();
        Sdks.Bidder = new Hush.Services.Simulated.SimulatedBidder();
        var texts = new ShownTexts(World);
        Host.AfterFrame += texts.Inspect;
        Boot(level: 2);
        World.GetSystem<Hush.Engine.UI.UiSystem>().TextMeasurer = WindowFonts();
        Assert.Equal(PseudoLanguage.CODE, VLManager.instance.i18nManager.GetLanguage());

        VisitSettings();
        LoseALevel();

        var session = new GameSession(World, () => { });
        session.Host.AfterFrame += texts.Inspect;

        // The ads' pacing reads the wall clock, which a test's clock only shows moving when told.
        session.Host.AfterFrame += () => Clock.Advance(TimeSpan.FromSeconds(1.0 / 60));
        var report = new SoakBot(session, SoakLevels).Run();

        Assert.Null(report.Stuck);
        Assert.Equal(0, report.Exceptions);
        Assert.Contains("Sun", report.Items.Keys);
        Assert.True(report.InterstitialsClosed > 0 && report.RewardedWatched > 0, $"the walk saw no ad of one kind: {report.InterstitialsClosed} closed, {report.RewardedWatched} watched, {report.Levels} levels, {string.Join(",", report.Items.Keys)}");
        Assert.True(texts.Untranslated.Count == 0, "shown without the tables:\n" + string.Join("\n", texts.Untranslated.Select(p => $"\"{p.Key}\" at {p.Value}")));
        Assert.True(texts.Overflowing.Count == 0, "out of their boxes:\n" + string.Join("\n", texts.Overflowing.Select(p => $"\"{p.Key}\" at {p.Value}")));
    }

    [Theory]
    [InlineData("Play", true, true)]
    [InlineData("Hold to hide and wait", true, false)]
    [InlineData("Hold to hide and wait", false, false)]
    [InlineData("Hold\nto\nhide", true, false)]
    [InlineData("Unbreakable", true, false)]
    public void A_text_fits_its_box_only_when_every_line_lies_inside_it(string shown, bool wrap, bool fits)
    {
        // 0.55 of the size per character headless: 200 units hold 18 characters of size 20, and 40 hold one line.
        var box = new Hush.Engine.GameObject("Box");
        var rect = box.AddComponent<Hush.Engine.UI.RectTransform>();
        rect.SizeDelta = new System.Numerics.Vector2(shown == "Unbreakable" ? 100f : 200f, shown == "Unbreakable" ? 100f : 40f);
        var text = box.AddComponent<Hush.Engine.UI.Text>();
        text.FontSize = 20f;
        text.Wrap = wrap;
        text.Text = shown;

        Assert.Equal(fits, ShownTexts.Fits(text, rect.Rect));
    }

    /// <summary>The advance widths of the fonts the window draws with, so texts break as they do on screen.</summary>
    private static Hush.Engine.UI.TrueTypeTextMeasurer WindowFonts()
    {
        var fonts = Path.Combine(Hush.Engine.ContentRoot.Locate().FullPath, "Fonts");
        return Hush.Engine.UI.TrueTypeTextMeasurer.Load(Path.Combine(fonts, "DejaVuSans.ttf"), Path.Combine(fonts, "DejaVuSans-Bold.ttf"));
    }

    /// <summary>The settings window, its language page, and the debug window behind the version line.</summary>
    private void VisitSettings()
    {
        Assert.Equal(States.Home, Game.state);
        Tap(Game.menuHome.bSetting);
        Host.StepFrames(20);
        var window = VLManager.instance.settingManager.settingsWindow;
        Assert.True(window.GameObject.ActiveInHierarchy, "the settings did not open");
        Tap(window.bVersion);
        Tap(window.bVersion);
        Host.StepFrames(20);
        Assert.True(window.debugWindow.GameObject.ActiveInHierarchy, "the debug window did not open");
        window.debugWindow.GameObject.SetActive(false);
        Tap(window.bLang);
        Host.StepFrames(20);
        // The language page closes by choosing a language, which would end the pseudo-language.
        window.Hide();
        Host.StepFrames(30);
        Assert.False(window.GameObject.ActiveInHierarchy, "the settings did not close");
    }

    /// <summary>Plays a level with bare hands and hides until a monster gets there, then goes home from the lose menu.</summary>
    private void LoseALevel()
    {
        Assert.NotNull(Reach(Game.menuHome.bPlay));
        Tap(Game.menuHome.bPlay);
        Host.StepFrames(90);
        if (World.FindFirst<ItemPicker>() is { } picker && picker.GameObject.ActiveInHierarchy)
        {
            picker.LaunchGame(Mode_e.Classic);
        }

        Host.StepFrames(120);
        Assert.Equal(States.Playing, Game.state);
        // Hidden, the monsters come; once one stands at the player, looking again brings the scare.
        for (var round = 0; round < 10 && Game.state == States.Playing; round++)
        {
            var hold = Press(Game.menuGame.bHide);
            Host.StepFrames(60 * 15);
            Lift(hold, Game.menuGame.bHide);
            Host.StepFrames(60 * 3);
        }

        Assert.Equal(States.Lose, Game.state);
        Host.StepFrames(150);
        Tap(Game.menuLose.bRetry);
        Host.StepFrames(30);
    }
}
