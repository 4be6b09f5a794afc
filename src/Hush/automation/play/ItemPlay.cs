using Hush.Core;
using Hush.Items;
using Hush.Level;

namespace Hush.Automation.Play;

/// <summary>
/// How the soak bot plays one item once the level is under way, as a person holding it would.
/// Each call makes one decision and steps the frames it waits; everything goes through the bot's
/// pointer events, so the item is played only through its controls.
/// </summary>
public abstract class ItemPlay
{
    /// <summary>The bot that plays; set once, when the bot makes its plays.</summary>
    protected internal SoakBot Bot { get; internal set; } = null!;

    /// <summary>The item this play is for; one play per item.</summary>
    public abstract Mode_e Mode { get; }

    public abstract void Play(Game game, Player player);

    /// <summary>When a kill is armed, looks again (which brings the scare on) and says so.</summary>
    protected bool LookIfArmed(Game game, bool killing)
    {
        if (!killing)
        {
            return false;
        }

        Bot.StopHiding(game);
        Bot.Session.StepFrames(3);
        return true;
    }
}
