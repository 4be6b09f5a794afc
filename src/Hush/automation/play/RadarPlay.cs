using System.Numerics;
using Hush.Core;
using Hush.Engine;
using Hush.Items;
using Hush.Level;

namespace Hush.Automation.Play;

/// <summary>
/// The radar, in a dark room: hidden, the bot reads the dots as a person would (how far the
/// nearest one is, how fast it closed in since the last ping) and looks again when the monster
/// should be in reach; looking, it turns towards the monster and punches, as with bare hands.
/// </summary>
public sealed class RadarPlay : StrikePlay
{
    // Until two pings have been compared, a monster is taken to close in this fast (units a second).
    private const float AssumedSpeed = 8f;

    private Vector2 _lastDot = new(float.NaN);
    private float _lastDistance = float.NaN;
    private float _lastPingTime;
    private float _speed = AssumedSpeed;
    private bool _wasHiding;
    private bool _trusted;
    private float _moveStart;

    public RadarPlay(SoakBot bot)
        : base(bot)
    {
    }

    public override Mode_e Mode => Mode_e.Radar;

    public override void Play(Game game, Player player)
    {
        var bot = Bot;
        if (!bot.Hiding || GameProbe.Item is not Radar radar || NearestDot(radar) is not { } dot)
        {
            _wasHiding = false;
            base.Play(game, player);
            return;
        }

        var (_, _, killing) = bot.Nearest(player);
        var now = Time.GameTime;
        var distance = Distance(radar, dot);
        if (!_wasHiding)
        {
            // The monsters stood still while the player looked: the hide's first ping shows where they are now.
            _wasHiding = true;
            _lastDot = dot;
            _lastDistance = distance;
            _lastPingTime = now;

            // The monsters only set off once the hide has settled.
            _moveStart = now + Character.HIDE_TIME;

            // A dot already this near was out of reach when the bot looked (a crawler on the ceiling shows
            // where it hangs, not how high): it is read again only once it has moved.
            _trusted = distance > bot.Settings.LookRange - 0.5f;
        }
        else if (dot != _lastDot)
        {
            // A new ping: the dot has moved since the last one.
            var period = now - _lastPingTime;
            if (!float.IsNaN(_lastDistance) && period > 0.05f && _lastDistance > distance)
            {
                _speed = Math.Clamp((_lastDistance - distance) / period, 1f, 20f);
            }

            _lastDot = dot;
            _lastDistance = distance;
            _lastPingTime = now;
            _trusted = true;
        }

        // Where the monster should be by now, the ping's reading moved on at the speed it came.
        var predicted = _lastDistance - (_speed * MathF.Max(0f, now - MathF.Max(_lastPingTime, _moveStart)));
        if (killing || (_trusted && predicted <= bot.Settings.LookRange - 0.5f) || bot.Frame >= bot.PhaseEnd + bot.FramesFor(6f))
        {
            bot.StopHiding(game);
            return;
        }

        bot.Session.StepFrame();
    }

    /// <summary>The dot nearest the player's mark at the bottom centre of the screen.</summary>
    private static Vector2? NearestDot(Radar radar)
    {
        Vector2? best = null;
        var bestDistance = float.MaxValue;
        foreach (var dot in radar.dots)
        {
            if (dot == null)
            {
                continue;
            }

            var d = Distance(radar, dot.AnchoredPosition);
            if (d < bestDistance)
            {
                best = dot.AnchoredPosition;
                bestDistance = d;
            }
        }

        return best;
    }

    /// <summary>The world distance a dot stands for: back through the screen's scale and the 7-unit push.</summary>
    private static float Distance(Radar radar, Vector2 dot)
    {
        var mask = radar._mask;
        var w = Math.Max(1f, mask.Width);
        var h = Math.Max(1f, mask.Height);
        var shown = new Vector2(dot.X / w * radar._range, (dot.Y + (0.5f * h)) / h * radar._range);
        return Math.Max(0f, shown.Length() - 7f);
    }
}
