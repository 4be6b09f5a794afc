using static Hush.Tools.GameIcons.GameIconGeometry;

namespace Hush.Tools.GameIcons;

/// <summary>
/// The interface's pictures as shapes in a unit square (x to the right, y up): a point is inside
/// or not. Icons are 128 pixels with strokes 0.09 wide and round ends, so they share one weight;
/// the round backdrops of buttons are drawn larger so they stay smooth when stretched.
/// </summary>
public static class GameIconCatalogue
{
    public const int IconSize = 128;
    public const int BackdropSize = 256;

    /// <summary>The items' pictures, shown whole by the upgrade menu and revealed bit by bit by the new-item menu.</summary>
    public const int PictureSize = 256;

    private const double Stroke = 0.045;

    /// <summary>Picture name → its size and shape.</summary>
    public static readonly IReadOnlyDictionary<string, GameIcon> Icons =
        new SortedDictionary<string, GameIcon>(StringComparer.Ordinal)
        {
            ["Aim"] = new(IconSize, Aim),
            // The window's icon: the closed eye cut out of a disc.
            ["AppIcon"] = new(BackdropSize, (x, y) => Radius(x, y) <= 0.5 && !ClosedEye(((x - 0.5) * 1.25) + 0.5, ((y - 0.5) * 1.25) + 0.5)),
            ["Back"] = new(IconSize, (x, y) => Arrow(1 - x, y)),
            ["Camera"] = new(PictureSize, (x, y) => Scaled(x, y, 1.3, 0, VideoCamera)),
            ["Candle"] = new(PictureSize, Candle),
            ["Disc"] = new(BackdropSize, (x, y) => Radius(x, y) <= 0.5),
            ["Drag"] = new(IconSize, Drag),
            ["Fire"] = new(IconSize, Burst),
            ["Fireball"] = new(PictureSize, Fireball),
            ["FlameThrower"] = new(PictureSize, (x, y) => Scaled(x, y, 1.15, 0, FlameThrower)),
            ["Gun"] = new(PictureSize, (x, y) => Scaled(x, y, 1.2, 0, Revolver)),
            ["Hide"] = new(IconSize, ClosedEye),
            ["Lightsaber"] = new(PictureSize, CloseCombatIcons.Lightsaber),
            ["Look"] = new(IconSize, OpenEye),
            ["LookAround"] = new(PictureSize, LookAround),
            ["Move"] = new(IconSize, (x, y) => Chevron(x, y, 0.3) || Chevron(x, y, 0.55)),
            ["Next"] = new(IconSize, Arrow),
            ["Radar"] = new(PictureSize, Radar),
            ["Remote"] = new(PictureSize, (x, y) => Scaled(x, y, 1.15, -30, Remote)),
            ["Pause"] = new(IconSize, (x, y) => Segment(x, y, 0.37, 0.27, 0.37, 0.73) <= Stroke * 1.6 || Segment(x, y, 0.63, 0.27, 0.63, 0.73) <= Stroke * 1.6),
            ["Play"] = new(IconSize, (x, y) => InTriangle(x, y, 0.3, 0.18, 0.3, 0.82, 0.84, 0.5)),
            ["Pokeball"] = new(PictureSize, CloseCombatIcons.Pokeball),
            ["Retry"] = new(IconSize, Retry),
            ["Reward"] = new(IconSize, Reward),
            ["Quit"] = new(IconSize, Quit),
            ["Ring"] = new(BackdropSize, (x, y) => Radius(x, y) is <= 0.5 and >= 0.47),
            ["Setting"] = new(IconSize, Gear),
            ["Strike"] = new(IconSize, Strike),
            ["Taser"] = new(PictureSize, (x, y) => Scaled(x, y, 1.2, 0, CloseCombatIcons.Taser)),
            ["Torch"] = new(PictureSize, (x, y) => Scaled(x, y, 1.25, 40, Torch)),
            ["Turn"] = new(IconSize, Turn),
        };

    /// <summary>A door frame open on the right with an arrow leaving through it.</summary>
    private static bool Quit(double x, double y) =>
        Segment(x, y, 0.5, 0.2, 0.22, 0.2) <= Stroke
        || Segment(x, y, 0.22, 0.2, 0.22, 0.8) <= Stroke
        || Segment(x, y, 0.22, 0.8, 0.5, 0.8) <= Stroke
        || Segment(x, y, 0.42, 0.5, 0.84, 0.5) <= Stroke
        || Segment(x, y, 0.84, 0.5, 0.68, 0.66) <= Stroke
        || Segment(x, y, 0.84, 0.5, 0.68, 0.34) <= Stroke;

    private static double Radius(double x, double y) => Math.Sqrt(((x - 0.5) * (x - 0.5)) + ((y - 0.5) * (y - 0.5)));

    /// <summary>An arrow pointing right.</summary>
    private static bool Arrow(double x, double y) =>
        Segment(x, y, 0.2, 0.5, 0.78, 0.5) <= Stroke
        || Segment(x, y, 0.78, 0.5, 0.55, 0.73) <= Stroke
        || Segment(x, y, 0.78, 0.5, 0.55, 0.27) <= Stroke;

    /// <summary>A fingertip with an arrow either side of it: drag sideways.</summary>
    private static bool Drag(double x, double y) =>
        Radius2(x, y, 0.5, 0.5) <= 0.1
        || Segment(x, y, 0.08, 0.5, 0.3, 0.5) <= Stroke
        || Segment(x, y, 0.08, 0.5, 0.2, 0.62) <= Stroke
        || Segment(x, y, 0.08, 0.5, 0.2, 0.38) <= Stroke
        || Segment(x, y, 0.7, 0.5, 0.92, 0.5) <= Stroke
        || Segment(x, y, 0.92, 0.5, 0.8, 0.62) <= Stroke
        || Segment(x, y, 0.92, 0.5, 0.8, 0.38) <= Stroke;

    /// <summary>A burst: eight short rays around a point, the mark of a blow landing.</summary>
    private static bool Strike(double x, double y)
    {
        if (Radius(x, y) <= 0.08)
        {
            return true;
        }

        for (var i = 0; i < 8; i++)
        {
            var a = i * Math.PI / 4;
            var inner = i % 2 == 0 ? 0.18 : 0.2;
            var outer = i % 2 == 0 ? 0.42 : 0.32;
            if (Segment(x, y, 0.5 + (inner * Math.Cos(a)), 0.5 + (inner * Math.Sin(a)), 0.5 + (outer * Math.Cos(a)), 0.5 + (outer * Math.Sin(a))) <= Stroke)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>A chevron pointing up with its tip at height <paramref name="baseY"/> + 0.2.</summary>
    private static bool Chevron(double x, double y, double baseY) =>
        Segment(x, y, 0.22, baseY, 0.5, baseY + 0.22) <= Stroke
        || Segment(x, y, 0.5, baseY + 0.22, 0.78, baseY) <= Stroke;

    /// <summary>A lid curved down like a sleeping eye, with five lashes hanging from it.</summary>
    private static bool ClosedEye(double x, double y)
    {
        // The lid: the lower arc of a wide circle, from (0.14, 0.58) to (0.86, 0.58) through (0.5, 0.4).
        const double cx = 0.5, r = 0.45;
        var cy = 0.4 + r;
        var half = Math.Asin(0.36 / r);
        if (Arc(x, y, cx, cy, r, (-Math.PI / 2) - half, (-Math.PI / 2) + half) <= Stroke)
        {
            return true;
        }

        for (var i = -2; i <= 2; i++)
        {
            var a = (-Math.PI / 2) + (i * half * 0.42);
            var fx = cx + (r * Math.Cos(a));
            var fy = cy + (r * Math.Sin(a));
            var tx = cx + ((r + 0.14) * Math.Cos(a));
            var ty = cy + ((r + 0.14) * Math.Sin(a));
            if (Segment(x, y, fx, fy, tx, ty) <= Stroke * 0.8)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>An open eye: two lids meeting at the corners, and the iris.</summary>
    private static bool OpenEye(double x, double y)
    {
        // Each lid is an arc of a circle through the corners (0.12, 0.5) and (0.88, 0.5), 0.2 from the centre line.
        const double half = 0.38, rise = 0.2;
        var r = ((half * half) + (rise * rise)) / (2 * rise);
        var spread = Math.Asin(half / r);
        var upper = Arc(x, y, 0.5, 0.5 + rise - r, r, (Math.PI / 2) - spread, (Math.PI / 2) + spread);
        var lower = Arc(x, y, 0.5, 0.5 - rise + r, r, (-Math.PI / 2) - spread, (-Math.PI / 2) + spread);
        return upper <= Stroke || lower <= Stroke || Radius(x, y) <= 0.11;
    }

    /// <summary>A screen with a play sign: watch an advertisement.</summary>
    private static bool Reward(double x, double y)
    {
        var frame = Math.Max(Math.Abs(x - 0.5) - 0.36, Math.Abs(y - 0.5) - 0.27);
        return Math.Abs(frame) <= Stroke * 0.8 || InTriangle(x, y, 0.42, 0.36, 0.42, 0.64, 0.64, 0.5);
    }

    /// <summary>A half turn with an arrowhead: face the other way.</summary>
    private static bool Turn(double x, double y)
    {
        const double cx = 0.5, cy = 0.45, r = 0.24;
        if (Arc(x, y, cx, cy, r, 0, Math.PI) <= Stroke)
        {
            return true;
        }

        // The arc ends at the left, (0.26, 0.45); the head points down from there.
        return InTriangle(x, y, cx - r - 0.13, cy, cx - r + 0.13, cy, cx - r, cy - 0.15);
    }

    /// <summary>A torch lying on its side: the barrel, the wider head to the right, the switch on top.</summary>
    private static bool Torch(double x, double y)
    {
        var barrel = x is >= 0.14 and <= 0.66 && Math.Abs(y - 0.5) <= 0.085;
        var flare = (x - 0.66) / 0.14;
        var head = x is >= 0.66 and <= 0.8 && Math.Abs(y - 0.5) <= 0.085 + (0.065 * flare);
        var lens = x is > 0.8 and <= 0.86 && Math.Abs(y - 0.5) <= 0.15;
        var button = x is >= 0.36 and <= 0.46 && y is >= 0.5 and <= 0.62;
        var cap = x is >= 0.1 and < 0.14 && Math.Abs(y - 0.5) <= 0.06;
        return barrel || head || lens || button || cap;
    }

    /// <summary>A candle in its dish: the stick, a drip, the wick and a flame like a drop.</summary>
    private static bool Candle(double x, double y)
    {
        var stick = Math.Abs(x - 0.5) <= 0.09 && y is >= 0.2 and <= 0.62;
        var drip = Radius2(x, y, 0.41, 0.56) <= 0.03 || (Math.Abs(x - 0.41) <= 0.03 && y is >= 0.48 and <= 0.56);
        var dish = Math.Abs(x - 0.5) <= 0.26 && y is >= 0.14 and <= 0.2;
        var wick = Math.Abs(x - 0.5) <= 0.012 && y is >= 0.62 and <= 0.67;
        var flame = Radius2(x, y, 0.5, 0.74) <= 0.055 || InTriangle(x, y, 0.447, 0.755, 0.553, 0.755, 0.5, 0.9);
        return stick || drip || dish || wick || flame;
    }

    /// <summary>A hand-held video camera: the body, its lens to the right and the handle on top.</summary>
    private static bool VideoCamera(double x, double y)
    {
        var body = x is >= 0.16 and <= 0.66 && y is >= 0.34 and <= 0.6;
        var lens = x is > 0.66 and <= 0.84 && Math.Abs(y - 0.47) <= 0.1 - (0.04 * (0.84 - x) / 0.18);
        var handle = (x is >= 0.24 and <= 0.56 && y is >= 0.66 and <= 0.7)
            || (x is >= 0.24 and <= 0.28 && y is > 0.6 and < 0.7) || (x is >= 0.52 and <= 0.56 && y is > 0.6 and < 0.7);
        var window = Radius2(x, y, 0.3, 0.47) <= 0.05;
        return (body && !window) || lens || handle;
    }

    /// <summary>The aim marker: a ring, four ticks pointing in, and the dot where the shot goes.</summary>
    private static bool Aim(double x, double y)
    {
        var r = Radius(x, y);
        var ring = Math.Abs(r - 0.34) <= Stroke * 0.7;
        var ticks = (Math.Abs(x - 0.5) <= Stroke * 0.6 && Math.Abs(y - 0.5) is >= 0.16 and <= 0.3)
            || (Math.Abs(y - 0.5) <= Stroke * 0.6 && Math.Abs(x - 0.5) is >= 0.16 and <= 0.3);
        return ring || ticks || r <= 0.055;
    }

    /// <summary>A shot's burst: eight rays round an open centre.</summary>
    private static bool Burst(double x, double y)
    {
        for (var i = 0; i < 8; i++)
        {
            var a = i * Math.PI / 4;
            var inner = i % 2 == 0 ? 0.16 : 0.2;
            var outer = i % 2 == 0 ? 0.4 : 0.32;
            if (Segment(x, y, 0.5 + (inner * Math.Cos(a)), 0.5 + (inner * Math.Sin(a)), 0.5 + (outer * Math.Cos(a)), 0.5 + (outer * Math.Sin(a))) <= Stroke)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>An old revolver pointing right: the barrel, the drum, the hammer, the trigger guard and the grip sloping down to the left.</summary>
    private static bool Revolver(double x, double y)
    {
        var barrel = x is >= 0.46 and <= 0.86 && y is >= 0.56 and <= 0.63;
        var sight = x is >= 0.8 and <= 0.84 && y is > 0.63 and <= 0.67;
        var frame = x is >= 0.3 and <= 0.48 && y is >= 0.5 and <= 0.66;
        var drum = x is >= 0.34 and <= 0.5 && y is >= 0.49 and <= 0.68 && !(Math.Abs(y - 0.585) <= 0.012 && x > 0.36);
        var hammer = InTriangle(x, y, 0.26, 0.7, 0.32, 0.62, 0.34, 0.66);
        var grip = InTriangle(x, y, 0.3, 0.52, 0.4, 0.5, 0.24, 0.24) || InTriangle(x, y, 0.24, 0.24, 0.14, 0.28, 0.3, 0.52);
        var guard = Arc(x, y, 0.43, 0.46, 0.07, Math.PI, 2 * Math.PI) <= 0.018;
        return barrel || sight || frame || drum || hammer || grip || guard;
    }

    /// <summary>A ball of fire with a tail of three tongues trailing to the lower left.</summary>
    private static bool Fireball(double x, double y)
    {
        var ball = Radius2(x, y, 0.62, 0.6) <= 0.2;
        var core = Radius2(x, y, 0.64, 0.62) <= 0.09;
        var tongues = InTriangle(x, y, 0.47, 0.72, 0.55, 0.44, 0.14, 0.3)
            || InTriangle(x, y, 0.5, 0.76, 0.6, 0.5, 0.24, 0.62)
            || InTriangle(x, y, 0.62, 0.42, 0.74, 0.44, 0.36, 0.14);
        return (ball && !core) || tongues;
    }

    /// <summary>A flame thrower: the squat tank on the left, the long nozzle to the right, and the jet of flame leaving it.</summary>
    private static bool FlameThrower(double x, double y)
    {
        var tank = Math.Abs(x - 0.24) <= 0.1 && Math.Abs(y - 0.46) <= 0.16;
        var tankCap = Radius2(x, y, 0.24, 0.62) <= 0.1 || Radius2(x, y, 0.24, 0.3) <= 0.1;
        var hose = Arc(x, y, 0.4, 0.66, 0.1, 0, Math.PI) <= 0.02;
        var nozzle = x is >= 0.34 and <= 0.68 && Math.Abs(y - 0.5) <= 0.045;
        var grip = InTriangle(x, y, 0.44, 0.46, 0.5, 0.46, 0.42, 0.32);
        var jet = InTriangle(x, y, 0.7, 0.5, 0.99, 0.68, 0.99, 0.32) && Radius2(x, y, 0.7, 0.5) >= 0.05;
        return tank || tankCap || hose || nozzle || grip || jet;
    }

    /// <summary>A hand-held radar: a round screen with two rings, a sweep line and a blip, on a short grip.</summary>
    private static bool Radar(double x, double y)
    {
        var r = Radius2(x, y, 0.5, 0.58);
        var rim = Math.Abs(r - 0.3) <= Stroke;
        var ring = Math.Abs(r - 0.17) <= Stroke * 0.45;
        var sweep = Segment(x, y, 0.5, 0.58, 0.5 + (0.27 * Math.Cos(0.9)), 0.58 + (0.27 * Math.Sin(0.9))) <= Stroke * 0.6;
        var blip = Radius2(x, y, 0.38, 0.68) <= 0.04;
        var grip = Math.Abs(x - 0.5) <= 0.07 && y is >= 0.1 and <= 0.28;
        return rim || ring || sweep || blip || grip;
    }

    /// <summary>A remote control standing up: its body with a hollow for the buttons, the power button and a pad of four.</summary>
    private static bool Remote(double x, double y)
    {
        var body = Math.Abs(x - 0.5) <= 0.13 && y is >= 0.12 and <= 0.88;
        var power = Radius2(x, y, 0.5, 0.77) <= 0.045;
        var pad = Radius2(x, y, 0.5, 0.55) is >= 0.055 and <= 0.085;
        var keys = (Math.Abs(x - 0.45) <= 0.03 || Math.Abs(x - 0.55) <= 0.03) && (Math.Abs(y - 0.36) <= 0.025 || Math.Abs(y - 0.25) <= 0.025);
        return body && !power && !pad && !keys;
    }

    /// <summary>An open eye inside a turning arrow: the view is turned towards each of them in turn.</summary>
    private static bool LookAround(double x, double y)
    {
        const double cx = 0.5, cy = 0.5, r = 0.38;
        if (OpenEye(0.5 + ((x - 0.5) / 0.62), 0.5 + ((y - 0.5) / 0.62)))
        {
            return true;
        }

        var start = Math.PI * 0.25;
        var end = Math.PI * 1.9;
        if (Arc(x, y, cx, cy, r, start, end) <= Stroke)
        {
            return true;
        }

        // The head at the arc's end, pointing on round the circle, counter-clockwise.
        return ArcHead(x, y, cx, cy, r, end, counterClockwise: true, 0.1);
    }

    /// <summary>An arrowhead 0.13 long on the circle of radius r about (cx, cy) at angle a (radians), pointing along the circle.</summary>
    private static bool ArcHead(double x, double y, double cx, double cy, double r, double a, bool counterClockwise, double halfWidth)
    {
        var hx = cx + (r * Math.Cos(a));
        var hy = cy + (r * Math.Sin(a));
        var turn = counterClockwise ? 1 : -1;
        var tx = -Math.Sin(a) * turn;
        var ty = Math.Cos(a) * turn;
        var nx = Math.Cos(a);
        var ny = Math.Sin(a);
        return InTriangle(x, y, hx + (tx * 0.13), hy + (ty * 0.13), hx + (nx * halfWidth), hy + (ny * halfWidth), hx - (nx * halfWidth), hy - (ny * halfWidth));
    }

    /// <summary>The shape grown by <paramref name="scale"/> and turned <paramref name="degrees"/> counter-clockwise about the centre.</summary>
    private static bool Scaled(double x, double y, double scale, double degrees, Func<double, double, bool> shape)
    {
        var a = -degrees * Math.PI / 180;
        var dx = (x - 0.5) / scale;
        var dy = (y - 0.5) / scale;
        return shape(0.5 + (dx * Math.Cos(a)) - (dy * Math.Sin(a)), 0.5 + (dx * Math.Sin(a)) + (dy * Math.Cos(a)));
    }

    private static double Radius2(double x, double y, double cx, double cy) => Math.Sqrt(((x - cx) * (x - cx)) + ((y - cy) * (y - cy)));

    /// <summary>A gear of eight teeth with a round hole.</summary>
    private static bool Gear(double x, double y)
    {
        var dx = x - 0.5;
        var dy = y - 0.5;
        var radius = Math.Sqrt((dx * dx) + (dy * dy));
        if (radius < 0.12)
        {
            return false;
        }

        if (radius <= 0.28)
        {
            return true;
        }

        // Each tooth spans a third of its eighth of the turn.
        var sector = (Math.Atan2(dy, dx) + (2 * Math.PI)) % (Math.PI / 4);
        var tooth = Math.Abs(sector - (Math.PI / 8)) <= Math.PI / 18;
        return tooth && radius <= 0.4;
    }

    /// <summary>A circle almost closed, with an arrowhead at its end: play again.</summary>
    private static bool Retry(double x, double y)
    {
        const double cx = 0.5, cy = 0.5, r = 0.28;
        var start = Math.PI * 0.6;
        var end = Math.PI * 2.3;
        if (Arc(x, y, cx, cy, r, start, end) <= Stroke)
        {
            return true;
        }

        // The head sits on the start of the arc and points along it, clockwise.
        return ArcHead(x, y, cx, cy, r, start, counterClockwise: false, 0.12);
    }
}
