using System.Numerics;
using Hush.Core;
using Hush.Engine;
using Hush.Items;
using Hush.Level;

namespace Hush.Automation.Play;

/// <summary>
/// The gun: drag the aim marker onto the nearest monster's body, a little at a time as the marker
/// follows the finger like a joystick, and press fire once it rests there and the gun has reloaded.
/// There is no hiding with the gun.
/// </summary>
public sealed class GunPlay : ItemPlay
{
    /// <summary>How close the marker must be to the target's middle before the bot fires: this share of the body's half width on screen, and at least 5 pixels.</summary>
    private const float OnTargetShare = 0.5f;
    private const float OnTargetLeast = 5f;

    /// <summary>The longest finger movement of one correction, as a share of the marker's reach: the anchor then never moves.</summary>
    private const float MaxShare = 0.9f;

    public GunPlay(SoakBot bot)
        : base(bot)
    {
    }

    public override Mode_e Mode => Mode_e.Gun;

    public override void Play(Game game, Player player)
    {
        var bot = Bot;
        var (_, _, killing) = bot.Nearest(player);
        var camera = VLBehaviour.CAM != null ? VLBehaviour.CAM.vlCamera : null;
        if (killing || GameProbe.Item is not Gun gun || gun._iFirePoint == null || camera == null)
        {
            bot.Session.StepFrames(2);
            return;
        }

        if (NearestAhead(player, camera) is not var (target, halfWidth))
        {
            // Every live monster is behind the fixed view: a shot into the room sets them walking round to the front.
            if (gun.timer >= gun._fireRate && bot.ClickIfShown(gun._bFire))
            {
                bot.Session.StepFrames(2);
            }
            else
            {
                bot.Session.StepFrames(6);
            }

            return;
        }

        var rect = Gun.GetScreenCoordinates(gun._iFirePoint);
        var error = new Vector2(target.X, target.Y) - new Vector2(rect.X, rect.Y);
        if (error.Length() > MathF.Max(OnTargetLeast, halfWidth * OnTargetShare))
        {
            Steer(gun, error);
            return;
        }

        if (gun.timer >= gun._fireRate && bot.ClickIfShown(gun._bFire))
        {
            bot.Session.StepFrames(2);
            return;
        }

        bot.Session.StepFrame();
    }

    /// <summary>The screen point of the nearest live monster in front of the camera and its body's half width there, or none.</summary>
    private static (Vector3 At, float HalfWidth)? NearestAhead(Player player, Hush.Engine.Camera camera)
    {
        (Vector3, float)? best = null;
        var bestDistance = float.MaxValue;
        foreach (var m in GameProbe.Monsters())
        {
            if (!m.Enabled || !m.GameObject.ActiveInHierarchy || !GameProbe.IsAlive(m))
            {
                continue;
            }

            var middle = SoakBot.Target(m);
            var at = camera.WorldToScreenPoint(middle);
            var d = Vector3.Distance(m.Transform.Position, player.Transform.Position);
            if (at.Z > 0f && d < bestDistance)
            {
                var capsule = m.GameObject.GetComponent<CapsuleCollider>();
                var edge = camera.WorldToScreenPoint(middle + (camera.Transform.Right * (capsule != null ? capsule.radius : 1f)));
                best = (at, MathF.Abs(edge.X - at.X));
                bestDistance = d;
            }
        }

        return best;
    }

    /// <summary>
    /// One drag towards the target. With the finger held within the marker's reach of where it went
    /// down, each moving frame moves the marker by the finger's offset over the reach times the gun's
    /// speed, so a drag of n frames to offset d moves it about d × speed × (n + 1) / (2 × reach) pixels,
    /// plus one more step when the finger lifts.
    /// </summary>
    private void Steer(Gun gun, Vector2 error)
    {
        var reach = gun.GetMaxDistance();
        var distance = error.Length();
        var d = MathF.Min(distance * 3f, reach * MaxShare);
        var perFrame = d * gun._firePointSpeed / reach;
        var frames = Math.Clamp((int)MathF.Round((2f * distance / perFrame) - 3f), 1, 120);
        var seconds = frames * Bot.Session.Host.FrameSeconds;
        Bot.Pointers.Drag(error / distance * d, seconds);
    }
}
