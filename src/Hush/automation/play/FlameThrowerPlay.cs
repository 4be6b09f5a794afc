using System.Numerics;
using Hush.Core;
using Hush.Engine;
using Hush.Items;
using Hush.Level;

namespace Hush.Automation.Play;

/// <summary>
/// The flame thrower: hide, which saves the fuel, while the monsters come on; look once the nearest
/// is within the jet's reach, which shrinks as the tank empties, and keep the jet on it until it burns.
/// </summary>
public sealed class FlameThrowerPlay : ItemPlay
{
    /// <summary>The jet's reach with a full tank (its volume is 4.4 long at a scale of 10), a little short of it.</summary>
    private const float FullReach = 40f;

    public FlameThrowerPlay(SoakBot bot)
        : base(bot)
    {
    }

    public override Mode_e Mode => Mode_e.FlameThrower;

    public override void Play(Game game, Player player)
    {
        var bot = Bot;
        var (nearest, distance, killing) = bot.Nearest(player);
        if (LookIfArmed(game, killing))
        {
            return;
        }

        var fill = GameProbe.Item is FlameThrower thrower && thrower._iGauge != null ? thrower._iGauge.FillAmount : 1f;
        var inReach = nearest is not null && Flat(nearest, player) <= FullReach * fill;
        if (bot.Hiding)
        {
            if (inReach || (bot.Frame >= bot.PhaseEnd && nearest is not null && Members.GetValue<bool>(nearest, "move") == false))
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
            bot.Session.StepFrames(2);
            return;
        }

        if (!inReach)
        {
            bot.StartHiding(game);
            return;
        }

        if (!bot.Aim(player, nearest))
        {
            bot.Session.StepFrame();
        }
    }

    private static float Flat(Component monster, Component player)
    {
        var d = monster.Transform.Position - player.Transform.Position;
        return new Vector2(d.X, d.Z).Length();
    }
}
