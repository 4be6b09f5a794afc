using System.Numerics;
using Hush.Core;
using Hush.Engine;
using Hush.Items;
using Hush.Level;

namespace Hush.Automation.Play;

/// <summary>
/// The fireball hand: look at the nearest monster and tap to throw, at any distance. A monster that
/// has outlived a few throws stands behind something the ball bursts on: hide a little so it comes
/// out, then throw again.
/// </summary>
public sealed class FireballPlay : ItemPlay
{
    private const int ThrowsBeforeHiding = 3;
    private const float AboveMiddle = 1f;

    private Component? _target;
    private int _throws;

    public FireballPlay(SoakBot bot)
        : base(bot)
    {
    }

    public override Mode_e Mode => Mode_e.Fireball;

    public override void Play(Game game, Player player)
    {
        var bot = Bot;
        var (nearest, _, killing) = bot.Nearest(player);
        if (LookIfArmed(game, killing))
        {
            return;
        }

        if (bot.Hiding)
        {
            if (bot.Frame >= bot.PhaseEnd)
            {
                bot.StopHiding(game);
            }
            else
            {
                bot.Session.StepFrame();
            }

            return;
        }

        if (nearest is null || GameProbe.Item is not FireHandler hand)
        {
            bot.Session.StepFrames(2);
            return;
        }

        if (!ReferenceEquals(nearest, _target))
        {
            _target = nearest;
            _throws = 0;
        }

        if (_throws >= ThrowsBeforeHiding)
        {
            _throws = 0;
            bot.StartHiding(game);
            return;
        }

        // The ball leaves the hand below the eye and flies level with the view: aimed at a small
        // monster's middle it would graze the floor and burst short.
        if (bot.AimAt(player, SoakBot.Target(nearest) + new Vector3(0f, AboveMiddle, 0f), bot.Settings.AimDegrees))
        {
            return;
        }

        if (!hand.canLaunch)
        {
            bot.Session.StepFrame();
            return;
        }

        bot.Pointers.Tap(bot.Pointers.ScreenCentre);
        _throws++;

        // The throw, and the ball's flight across the room, before the next decision.
        bot.Session.StepFrames(bot.FramesFor(0.6f));
    }
}
