using System.Numerics;
using Hush.Core;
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
    /// <summary>How close the marker must be to the target, in pixels, before the bot fires.</summary>
    private const float OnTarget = 5f;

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
        var (nearest, _, killing) = bot.Nearest(player);
        var camera = VLBehaviour.CAM != null ? VLBehaviour.CAM.vlCamera : null;
        if (killing || nearest is null || GameProbe.Item is not Gun gun || gun._iFirePoint == null || camera == null)
        {
            bot.Session.StepFrames(2);
            return;
        }

        var target = camera.WorldToScreenPoint(SoakBot.Target(nearest));
        if (target.Z <= 0f)
        {
            bot.Session.StepFrames(2);
            return;
        }

        var rect = Gun.GetScreenCoordinates(gun._iFirePoint);
        var error = new Vector2(target.X, target.Y) - new Vector2(rect.X, rect.Y);
        if (error.Length() > OnTarget)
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
