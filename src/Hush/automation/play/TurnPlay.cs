using Hush.Core;
using Hush.Level;

namespace Hush.Automation.Play;

/// <summary>
/// How the bot plays a room you turn in, around the item's own play: it faces one side at a time
/// and deals only with the monsters it can see there. When the screen it faces pulses with a live
/// view of another side, it stops hiding and presses the turn button; once the side it turned to
/// has no monster left, it presses again and is back at the front.
/// </summary>
public sealed class TurnPlay
{
    private readonly SoakBot _bot;

    public TurnPlay(SoakBot bot) => _bot = bot;

    public void Play(Game game, Player player, ItemPlay item)
    {
        var bot = _bot;
        var map = game.map;
        var facing = map.currentTurn;
        var screen = map.tvSystemAB != null ? map.tvSystemAB.currentTV : null;
        var (_, _, killing) = bot.Nearest(player);
        var shown = screen != null && screen.shows && screen.currentMonster != null && GameProbe.IsAlive(screen.currentMonster) ? screen.currentMonster : null;

        // The item plays the side in view; a monster elsewhere is known only from the screens. The screen's
        // monster is dealt with first when it is closer to its kill than any in view: from the front the press
        // turns to it, from a side it brings the player back to the front, whose screen then shows it.
        bot.Side = facing;
        var inView = Closest(map, facing);
        var turn = !killing && (shown is not null ? inView is null || ToKill(shown) < ToKill(inView) : facing != Map.Turn.Forward && !AnyAlive(map, facing));
        if (!turn)
        {
            item.Play(game, player);
            return;
        }

        if (bot.Hiding)
        {
            // A look first: looking again would stop the turn where it stands.
            bot.StopHiding(game);
            bot.Session.StepFrames(2);
            return;
        }

        if (!bot.Click(game.menuGame.bTurn))
        {
            item.Play(game, player);
            return;
        }

        bot.CountTurn();
        bot.Side = map.currentTurn;

        // The quarter turn takes a quarter of a second.
        bot.Session.StepFrames(bot.FramesFor(0.3f));
    }

    /// <summary>How far a monster still has to come before it arms its kill.</summary>
    private static float ToKill(Monster m) => System.Numerics.Vector3.Distance(m.target, m.Transform.Position) - m._stoppingDistance;

    /// <summary>The monster of that side nearest to its kill, of those that move now.</summary>
    private static Monster? Closest(Map map, Map.Turn side)
    {
        Monster? best = null;
        foreach (var m in map.monsters)
        {
            if (m.currentTurn == side && m.Enabled && (best is null || ToKill(m) < ToKill(best)))
            {
                best = m;
            }
        }

        return best;
    }

    /// <summary>A monster of the roster stands on that side, a small one still carried or just dropped included.</summary>
    private static bool AnyAlive(Map map, Map.Turn side)
    {
        foreach (var m in map.monsters)
        {
            if (m.currentTurn == side)
            {
                return true;
            }
        }

        return false;
    }
}
