using Hush.Core;
using Hush.Level;

namespace Hush.Automation.Play;

/// <summary>
/// Close combat with a light item: hide until the nearest monster comes into reach, look, aim at
/// it and tap to strike. An item with a gauge hides early to spare it.
/// </summary>
public abstract class StrikePlay : ItemPlay
{
    /// <summary>The item's charge from 0 to 1; 1 for an item without a gauge.</summary>
    protected virtual float Charge() => 1f;

    /// <summary>The item can strike now (a blade still growing, a stun gun still tasing, cannot).</summary>
    protected virtual bool ReadyToStrike() => true;

    public override void Play(Game game, Player player)
    {
        var bot = Bot;
        var (nearest, distance, killing) = bot.Nearest(player);
        if (LookIfArmed(game, killing))
        {
            return;
        }

        var reachable = nearest is not null && bot.InReach(player, nearest, distance);
        var charge = Charge();
        if (bot.Hiding)
        {
            // Hidden, the monsters come on and the torch recharges: look once one can be struck. A monster that stands still
            // (a small one that landed while the player hid only starts at the next hide) needs a look and a new hide.
            if (reachable || (bot.Frame >= bot.PhaseEnd && (nearest is null || Members.GetValue<bool>(nearest, "move") == false)))
            {
                bot.StopHiding(game);
            }
            else
            {
                bot.Session.StepFrame();
            }

            return;
        }

        if (nearest is null)
        {
            // Nothing alive to strike (the level is about to be won, or monsters are still coming in).
            if (bot.Frame >= bot.PhaseEnd)
            {
                bot.StartHiding(game);
            }
            else
            {
                bot.Session.StepFrames(2);
            }

            return;
        }

        if (!reachable)
        {
            // Looking only drains the torch while the monsters stand still: hide until the nearest comes into reach.
            if (charge < bot.Settings.LowCharge || bot.Frame >= bot.PhaseEnd)
            {
                bot.StartHiding(game);
            }
            else
            {
                bot.Aim(player, nearest);
                bot.Session.StepFrame();
            }

            return;
        }

        if (bot.Aim(player, nearest))
        {
            return;
        }

        if (!ReadyToStrike())
        {
            bot.Session.StepFrame();
            return;
        }

        bot.Pointers.Tap(bot.Pointers.ScreenCentre);
        bot.Session.StepFrames(2);
    }
}
