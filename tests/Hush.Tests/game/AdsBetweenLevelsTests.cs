/*
 * Plays the game's loop against a scripted ad SDK to show when an interstitial may appear between
 * levels. Retry asks for one: too early, the game goes straight home; after the interval, the ad
 * opens and time stops until the user closes it.
 */
using Hush.Engine;
using Hush.Services.Hub;
using States = Hush.Core.Game.States;

namespace Hush.Tests.Game;

/// <summary>The menus' interstitials in the game's loop, on the scripted ad SDK.</summary>
[Collection("World")]
public sealed class AdsBetweenLevelsTests : GameSceneTest
{
    private const string Inter = "inter-unit";

    [Fact]
    public void An_interstitial_shows_between_levels_once_the_interval_has_passed_and_holds_the_game_until_closed()
    {
        BuildGame(config: new VLConfig { AndroidInterstitial = Inter, InterstitialInterval = 20f });
        Ads.CompleteInit();
        Ads.LoadSucceeds(Inter);

        // The run's first request only arms the next ones.
        Click(Game.menuHome.bPlay);
        Assert.Equal(States.Playing, Game.state);
        Game.state = States.Lose;
        Click(Game.menuLose.bRetry);
        Assert.Equal(States.Home, Game.state);
        Assert.Null(Ads.Showing);

        // Within the interval: straight on.
        Click(Game.menuHome.bPlay);
        Assert.Equal(States.Playing, Game.state);
        Assert.Null(Ads.Showing);

        // Just over the 20 second interval, so the next request is allowed to show.
        Host.StepSeconds(20.5f);
        Game.state = States.Lose;
        Click(Game.menuLose.bRetry);
        Assert.Equal(Inter, Ads.Showing);
        // The move home waits for the ad to close, so the state is still Lose here.
        Assert.Equal(States.Lose, Game.state);
        Assert.Equal(0f, Time.TimeScale);

        var gameTime = Time.GameTime;
        Host.StepSeconds(5f);
        // Frames keep running for five seconds, but with a time scale of 0 game time must not
        // advance.
        Assert.Equal(gameTime, Time.GameTime);
        Ads.UserCloses();
        Assert.Equal(States.Home, Game.state);
        Assert.Equal(1f, Time.TimeScale);
    }
}
