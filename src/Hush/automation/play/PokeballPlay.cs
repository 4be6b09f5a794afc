using System.Numerics;
using Hush.Core;
using Hush.Engine;
using Hush.Items;
using Hush.Level;

namespace Hush.Automation.Play;

/// <summary>
/// The capture ball: while looking the monsters stand still, so aim a throw that drops onto the
/// nearest one and tap; hide only to bring the far ones nearer. The ball flies on an arc, so the
/// view is raised until the arc passes through the monster's middle.
/// </summary>
public sealed class PokeballPlay : ItemPlay
{
    /// <summary>Throws are aimed at monsters at most this far away (world units, on the floor).</summary>
    private const float ThrowRange = 32f;

    private const float ThrowForward = 40f;
    private const float ThrowUp = 10f;
    private const float MaxPitch = 39f;

    /// <summary>Where the hand lets the ball go, from the eye along the view (forward, right, up).</summary>
    private static readonly Vector3 Release = new(1.8f, 0.2f, -0.45f);

    private const float AimDegrees = 0.7f;

    public override Mode_e Mode => Mode_e.Pokeball;

    public override void Play(Game game, Player player)
    {
        var bot = Bot;
        var (nearest, distance, killing) = bot.Nearest(player);
        if (LookIfArmed(game, killing))
        {
            return;
        }

        var pitch = nearest is null ? null : ThrowPitch(player, nearest);
        var throwable = nearest is not null && distance <= ThrowRange && pitch is not null;
        if (bot.Hiding)
        {
            if (throwable || bot.Frame >= bot.PhaseEnd)
            {
                bot.StopHiding(game);
            }
            else
            {
                bot.Session.StepFrame();
            }

            return;
        }

        if (nearest is null || !throwable)
        {
            // Nothing to throw at from here: hide and let them come.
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

        if (bot.AimAt(player, AimPoint(player, nearest, pitch!.Value), AimDegrees))
        {
            return;
        }

        if (GameProbe.Item is Poke poke && (!poke.canLaunch || poke.current == null))
        {
            // The next ball is not in hand yet.
            bot.Session.StepFrame();
            return;
        }

        bot.Pointers.Tap(bot.Pointers.ScreenCentre);

        // Let the ball fly before the next decision.
        bot.Session.StepFrames(bot.FramesFor(0.7f));
    }

    /// <summary>A point straight along the view that has the wanted pitch and looks at the monster's side of the room.</summary>
    private static Vector3 AimPoint(Player player, Component monster, float pitch)
    {
        var eye = SoakBot.Eye(player);
        var to = SoakBot.Target(monster) - eye;
        var flat = Vector3.Normalize(new Vector3(to.X, 0f, to.Z));
        var up = -pitch * MathF.PI / 180f;
        return eye + (((flat * MathF.Cos(up)) + (Vector3.UnitY * MathF.Sin(up))) * 10f);
    }

    /// <summary>
    /// The view pitch (positive looks down) whose throw passes through the monster's middle, or none
    /// within the pitch limits.
    /// </summary>
    private static float? ThrowPitch(Player player, Component monster)
    {
        var eye = SoakBot.Eye(player);
        var target = SoakBot.Target(monster);
        var to = target - eye;
        var horizontal = MathF.Sqrt((to.X * to.X) + (to.Z * to.Z));
        // From the lowest throw up: the flat arc is the first that passes, a lob the last.
        for (var pitch = MaxPitch; pitch >= -MaxPitch; pitch -= 0.5f)
        {
            var e = -pitch * MathF.PI / 180f;
            var (c, s) = (MathF.Cos(e), MathF.Sin(e));
            var x = (Release.X * c) - (Release.Z * s);
            var y = (Release.X * s) + (Release.Z * c);
            var vx = (ThrowForward * c) - (ThrowUp * s);
            var vy = (ThrowForward * s) + (ThrowUp * c);
            if (vx <= 1f || horizontal <= x)
            {
                continue;
            }

            var t = (horizontal - x) / vx;
            var height = y + (vy * t) + (0.5f * Physics.Gravity.Y * t * t);
            if (MathF.Abs(height - to.Y) < 0.8f)
            {
                return pitch;
            }
        }

        return null;
    }
}
