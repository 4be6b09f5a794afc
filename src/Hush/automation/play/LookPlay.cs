using System.Numerics;
using Hush.Core;
using Hush.Engine;
using Hush.Items;
using Hush.Level;

namespace Hush.Automation.Play;

/// <summary>
/// Look mode, where what the player faces stands still and the rest come on, and nothing hides:
/// the bot keeps the nearest monster just behind the edge of its view so that it alone comes on,
/// turns to it when it is nearly in reach, which freezes it, and punches it. With one monster left
/// it uses the look button, which turns away from the monster and back to it in turn.
/// </summary>
public sealed class LookPlay : ItemPlay
{
    // How far past the edge of the view the coming monster is kept, in degrees.
    private const float PastTheEdge = 8f;

    // A monster that comes on is turned to (and so frozen) at this distance, short of its kill distance.
    private const float FreezeAt = 8.8f;

    public LookPlay(SoakBot bot)
        : base(bot)
    {
    }

    public override Mode_e Mode => Mode_e.Look;

    public override void Play(Game game, Player player)
    {
        var bot = Bot;
        var (nearest, distance, killing) = bot.Nearest(player);
        if (killing || nearest is null)
        {
            bot.Session.StepFrames(3);
            return;
        }

        var coming = Members.GetValue<bool>(nearest, "move") == true;
        if (bot.InReach(player, nearest, distance))
        {
            if (!bot.Aim(player, nearest))
            {
                bot.Pointers.Tap(bot.Pointers.ScreenCentre);
                bot.Session.StepFrames(2);
            }

            return;
        }

        if (AliveCount() == 1 && game.menuGame.bLook is { } look)
        {
            // Away from it while it is far, back to it once it is close: each press does the other.
            var facing = Vector3.Dot(Flat(nearest.Transform.Position), Flat(player.Transform.Forward)) >= 0f;
            if ((facing && bot.Frame >= bot.PhaseEnd) || (!facing && distance <= FreezeAt + 0.8f))
            {
                if (bot.ClickIfShown(look))
                {
                    bot.PhaseEnd = bot.Frame + bot.FramesFor(0.5f);
                    bot.Session.StepFrames(2);
                    return;
                }
            }

            bot.Session.StepFrame();
            return;
        }

        if (coming && distance <= FreezeAt)
        {
            if (!bot.Aim(player, nearest))
            {
                bot.Session.StepFrame();
            }

            return;
        }

        // Keep the nearest just behind the view's edge, on the side the view is already nearer to.
        var yaw = Yaw(nearest.Transform.Position);
        var current = player.Transform.EulerAngles.Y;
        var side = SoakBot.Wrap(current - yaw) >= 0f ? 1f : -1f;
        var wanted = yaw + (side * (90f + PastTheEdge));
        var point = SoakBot.Eye(player) + (new Vector3(MathF.Sin(wanted * MathF.PI / 180f), 0f, MathF.Cos(wanted * MathF.PI / 180f)) * 20f);
        if (!bot.AimAt(player, point, bot.Settings.AimDegrees))
        {
            bot.Session.StepFrame();
        }
    }

    private static int AliveCount()
    {
        var n = 0;
        foreach (var m in GameProbe.Monsters())
        {
            if (m.Enabled && m.GameObject.ActiveInHierarchy && GameProbe.IsAlive(m))
            {
                n++;
            }
        }

        return n;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private static float Yaw(Vector3 p) => MathF.Atan2(p.X, p.Z) * 180f / MathF.PI;
}
