/*
 * Holds the fixed set of invented adverts, plain immutable records of text and colours, one of
 * which a simulated ad unit can carry as the content of its loaded ad.
 */
using Hush.Engine;

namespace Hush.Services.Simulated;

/// <summary>A made-up advertisement: a title, a line, and the colours of its picture.</summary>
public sealed record SimulatedCreative(string Title, string Tagline, Color Top, Color Bottom, Color Accent)
{
    /// <summary>
    /// One array shared by all readers; readonly protects the reference, not the elements.
    /// </summary>
    public static readonly SimulatedCreative[] All =
    [
        new("EMBER HOLLOW", "A lantern. A forest. Something breathing.", new Color(0.16f, 0.05f, 0.22f), new Color(0.95f, 0.52f, 0.12f), new Color(1f, 0.93f, 0.7f)),
        new("TIDE KEEPER", "Hold the lighthouse until dawn.", new Color(0.02f, 0.1f, 0.24f), new Color(0.2f, 0.7f, 0.78f), new Color(0.95f, 0.98f, 1f)),
        new("MOSS & MARROW", "Grow a garden nobody should visit.", new Color(0.05f, 0.16f, 0.07f), new Color(0.62f, 0.78f, 0.3f), new Color(0.98f, 0.9f, 0.86f)),
    ];
}
