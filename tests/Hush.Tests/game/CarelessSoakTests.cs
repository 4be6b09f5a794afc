using Hush.Automation;
using Hush.Engine;

namespace Hush.Tests.Game;

/// <summary>The soak bot on the shipped game, throwing a share of its levels away so the lose path is played too.</summary>
[Collection("World")]
public sealed class CarelessSoakTests : RealSceneTest
{
    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void A_share_of_levels_is_played_carelessly_and_each_of_them_is_lost(float share)
    {
        var exceptions = Log.ExceptionCount;

        // From the second level: the tutorial's monster stops short and never scares.
        var report = new SoakBot(new GameSession(World, () => Boot(level: 2)), 8, new SoakSettings { LoseShare = share }).Run();

        Assert.True(report.Stuck is null, report.Stuck);
        Assert.Equal(8, report.Levels);
        Assert.Equal(report.Careless, report.Losses);
        Assert.Equal(8 - report.Careless, report.Wins);
        Assert.Equal(0, report.Abandoned);
        var (least, most) = share switch { 0f => (0, 0), 1f => (8, 8), _ => (1, 7) };
        Assert.InRange(report.Careless, least, most);

        Assert.Equal(report.Careless, (int)report.ToJson()["careless"]!);
        Assert.Equal(exceptions, Log.ExceptionCount);
    }
}
