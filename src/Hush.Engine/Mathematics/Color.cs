/*
 * Holds a colour as four floats, with blending, channel arithmetic and conversion to and from
 * HTML-style text. The arithmetic does not clamp, so results may leave the 0 to 1 range; Lerp
 * limits only its t, and ToHtml limits the channels as it writes. TryParseHtml takes either a name
 * or hex digits, and reads back what ToHtml writes, to the nearest of 256 steps per channel.
 */
using System.Globalization;

namespace Hush.Engine;

/// <summary>A linear RGBA colour with channels from 0 to 1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Blue = new(0, 0, 1);
    public static readonly Color Yellow = new(1, 0.92156863f, 0.015686275f);
    public static readonly Color Grey = new(0.5f, 0.5f, 0.5f);

    public Color WithAlpha(float a) => this with { A = a };

    public static Color Lerp(Color a, Color b, float t)
    {
        t = MathEx.Clamp01(t);
        return LerpUnclamped(a, b, t);
    }

    /// <summary>
    /// A t outside 0 to 1 carries on past the ends: from 0 to 1 with t = 1.5 gives 1.5.
    /// </summary>
    public static Color LerpUnclamped(Color a, Color b, float t) =>
        new(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t));

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>
    /// Alpha is scaled along with the colour; WithAlpha can put back the old one.
    /// </summary>
    public static Color operator *(Color a, float k) => new(a.R * k, a.G * k, a.B * k, a.A * k);

    public static Color operator +(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);

    public static Color operator -(Color a, Color b) => new(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);

    /// <summary>Reads "#RRGGBB", "#RRGGBBAA", "#RGB", "#RGBA" or a colour name; false and white when it cannot.</summary>
    public static bool TryParseHtml(string? text, out Color color)
    {
        // Set before any check, so each path that returns false leaves white behind, including the
        // unknown-name case of the switch.
        color = White;
        if (string.IsNullOrWhiteSpace(text))
        {
            return false;
        }

        // The blank check above guarantees at least one character after trimming, so s[0] exists.
        var s = text.Trim();
        if (s[0] != '#')
        {
            // Names do not all match the constants: "lime" gives Green, while "green" is the
            // darker 128/255, and "yellow" is pure (1, 1, 0), unlike Yellow.
            return s.ToLowerInvariant() switch
            {
                "red" => Set(Red, out color),
                "cyan" => Set(new Color(0, 1, 1), out color),
                "blue" => Set(Blue, out color),
                "darkblue" => Set(new Color(0, 0, 0.627451f), out color),
                "lightblue" => Set(new Color(0.6784314f, 0.8470588f, 0.9019608f), out color),
                "purple" => Set(new Color(0.5019608f, 0, 0.5019608f), out color),
                "yellow" => Set(new Color(1, 1, 0), out color),
                "lime" => Set(Green, out color),
                "fuchsia" or "magenta" => Set(new Color(1, 0, 1), out color),
                "white" => Set(White, out color),
                "silver" => Set(new Color(0.7529412f, 0.7529412f, 0.7529412f), out color),
                "grey" or "gray" => Set(new Color(0.5019608f, 0.5019608f, 0.5019608f), out color),
                "black" => Set(Black, out color),
                "orange" => Set(new Color(1, 0.6470588f, 0), out color),
                "brown" => Set(new Color(0.6470588f, 0.1647059f, 0.1647059f), out color),
                "maroon" => Set(new Color(0.5019608f, 0, 0), out color),
                "green" => Set(new Color(0, 0.5019608f, 0), out color),
                "olive" => Set(new Color(0.5019608f, 0.5019608f, 0), out color),
                "navy" => Set(new Color(0, 0, 0.5019608f), out color),
                "teal" => Set(new Color(0, 0.5019608f, 0.5019608f), out color),
                "aqua" => Set(new Color(0, 1, 1), out color),
                _ => false,
            };
        }

        var hex = s[1..];
        if (hex.Length is 3 or 4)
        {
            // The short form doubles each digit: "F80" becomes "FF8800".
            hex = string.Concat(hex.Select(c => new string(c, 2)));
        }

        if (hex.Length is not (6 or 8) || !uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
        {
            return false;
        }

        if (hex.Length == 6)
        {
            // Moves red to the top byte and adds full alpha, so both lengths unpack alike: FF8800
            // becomes FF8800FF.
            v = (v << 8) | 0xFF;
        }

        color = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    public string ToHtml() =>
        string.Create(CultureInfo.InvariantCulture, $"#{To8(R):X2}{To8(G):X2}{To8(B):X2}{To8(A):X2}");

    /// <summary>
    /// Clamping first keeps the result within 0 to 255, so it fits two hex digits; 0.5 gives 127.5,
    /// which rounds to 128, or "80".
    /// </summary>
    private static int To8(float c) => (int)MathF.Round(MathEx.Clamp01(c) * 255f);

    /// <summary>
    /// Assigns and returns true in one expression, as a switch arm needs.
    /// </summary>
    private static bool Set(Color c, out Color color)
    {
        color = c;
        return true;
    }
}
