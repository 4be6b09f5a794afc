using Hush.Items;

namespace Hush.Automation.Play;

/// <summary>The screen remote: bare hands in a room lit by its screen while the player looks; strike what comes into reach.</summary>
public sealed class TheaterScreenPlay : StrikePlay
{
    public TheaterScreenPlay(SoakBot bot)
        : base(bot)
    {
    }

    public override Mode_e Mode => Mode_e.TheaterScreen;
}
