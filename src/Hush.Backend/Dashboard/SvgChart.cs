/*
 * Writes one figure as an SVG element into the caller's StringBuilder. Write picks a round top for
 * the value axis with NiceMax, draws five grid lines with their labels, then draws bars, or lines
 * when the bars would be too thin. Values are turned into heights on a plot of 892 by 190 units,
 * what the margins leave of 960 by 240. SVG's y axis points down, so a height is subtracted from
 * the plot's bottom edge. DashboardPage also uses Colours and Number, which keeps its key and
 * tables in step with the chart.
 */
using System.Globalization;
using System.Net;
using System.Text;

namespace Hush.Backend.Dashboard;

/// <summary>Draws a figure as grouped bars in SVG on the server: one colour per A/B group, side by side in each category.</summary>
public static class SvgChart
{
    public const int Width = 960;
    public const int Height = 240;

    /// <summary>
    /// Indexed by a group's position, modulo the length, so a ninth group shares the first colour.
    /// </summary>
    public static readonly string[] Colours = ["#4e79a7", "#f28e2b", "#59a14f", "#e15759", "#b07aa1", "#76b7b2", "#edc948", "#9c755f"];

    /// <summary>
    /// Margins around the plot: the left one holds the value labels, the bottom one the category
    /// labels.
    /// </summary>
    private const int Left = 56;
    private const int Right = 12;
    private const int Top = 14;
    private const int Bottom = 36;

    public static void Write(StringBuilder html, Figure figure)
    {
        var plotWidth = Width - Left - Right;
        var plotHeight = Height - Top - Bottom;
        // DefaultIfEmpty is needed because Max throws on an empty sequence, which a figure without
        // groups or categories gives.
        var max = figure.Series.SelectMany(s => s.Values).DefaultIfEmpty(0).Max();
        var scale = NiceMax(figure.Unit == "%" ? Math.Max(max, 1) : max);
        html.Append(CultureInfo.InvariantCulture, $"<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 {Width} {Height}\" width=\"{Width}\" height=\"{Height}\" role=\"img\" aria-label=\"{Enc(figure.Title)}\">");
        for (var t = 0; t <= 4; t++)
        {
            // Quarter steps from the bottom up: t = 0 gives y = 204 and t = 4 gives y = 14.
            var y = Top + plotHeight - (plotHeight * t / 4.0);
            html.Append(CultureInfo.InvariantCulture, $"<line x1=\"{Left}\" x2=\"{Width - Right}\" y1=\"{y:0.#}\" y2=\"{y:0.#}\" stroke=\"#333\"/>");
            html.Append(CultureInfo.InvariantCulture, $"<text x=\"{Left - 6}\" y=\"{y + 4:0.#}\" text-anchor=\"end\" class=\"axis\">{Number(scale * t / 4, figure.Unit)}</text>");
        }

        var categories = figure.Categories.Count;
        // Leaves before the divisions below, which would otherwise divide by zero categories or
        // series. The svg element is closed here as well.
        if (categories == 0 || figure.Series.Count == 0)
        {
            html.Append(CultureInfo.InvariantCulture, $"<text x=\"{Width / 2}\" y=\"{Height / 2}\" text-anchor=\"middle\" class=\"axis\">no data yet</text></svg>");
            return;
        }

        var slot = plotWidth / (double)categories;
        // The bars share 80% of a slot. With 60 categories a slot is about 14.9 units: two groups
        // get bars of about 5.9, while five get about 2.4 and so become lines.
        var bar = slot * 0.8 / figure.Series.Count;
        // Allows about 70 units per label, so 60 categories show every fifth one and 12 show them
        // all.
        var labelEvery = Math.Max(1, (int)Math.Ceiling(categories / (plotWidth / 70.0)));
        var asLines = bar < 3;
        if (asLines)
        {
            // Too many categories for bars a reader could tell apart: one line per group instead.
            for (var s = 0; s < figure.Series.Count; s++)
            {
                html.Append(CultureInfo.InvariantCulture, $"<polyline fill=\"none\" stroke-width=\"2\" stroke=\"{Colours[s % Colours.Length]}\" points=\"");
                for (var c = 0; c < categories; c++)
                {
                    var h = scale == 0 ? 0 : plotHeight * figure.Series[s].Values[c] / scale;
                    html.Append(CultureInfo.InvariantCulture, $"{Left + (c * slot) + (slot / 2):0.##},{Top + plotHeight - h:0.##} ");
                }

                html.Append("\"><title>").Append(Enc(figure.Series[s].Name)).Append("</title></polyline>");
            }
        }

        for (var c = 0; c < categories; c++)
        {
            for (var s = 0; s < figure.Series.Count && !asLines; s++)
            {
                var value = figure.Series[s].Values[c];
                var h = scale == 0 ? 0 : plotHeight * value / scale;
                // Starts after a tenth of the slot as a margin, then moves one bar width per
                // group.
                var x = Left + (c * slot) + (slot * 0.1) + (s * bar);
                // A bar is drawn one unit narrower than its share, to leave a gap, but at least
                // 0.5 wide. The title element gives the exact value as a tooltip.
                html.Append(CultureInfo.InvariantCulture,
                    $"<rect x=\"{x:0.##}\" y=\"{Top + plotHeight - h:0.##}\" width=\"{Math.Max(bar - 1, 0.5):0.##}\" height=\"{h:0.##}\" fill=\"{Colours[s % Colours.Length]}\"><title>{Enc(figure.Series[s].Name)}, {Enc(figure.Categories[c])}: {Number(value, figure.Unit)}</title></rect>");
            }

            // Outside the check for lines, so both kinds of chart get category labels.
            if (c % labelEvery == 0)
            {
                html.Append(CultureInfo.InvariantCulture, $"<text x=\"{Left + (c * slot) + (slot / 2):0.#}\" y=\"{Height - Bottom + 16}\" text-anchor=\"middle\" class=\"axis\">{Enc(figure.Categories[c])}</text>");
            }
        }

        html.Append("</svg>");
    }

    /// <summary>
    /// Large values need fewer decimals: 123.456 becomes "123.5", 0.1234 becomes "0.123", and 75
    /// with unit "%" becomes "75%".
    /// </summary>
    public static string Number(double value, string unit) =>
        (Math.Abs(value) >= 100 || value == Math.Floor(value) ? value.ToString("0.#", CultureInfo.InvariantCulture) : value.ToString("0.###", CultureInfo.InvariantCulture)) + unit;

    /// <summary>
    /// Rounds up to 1, 2, 2.5, 5 or 10 times a power of ten, so the axis labels are easy to read.
    /// For 37 the power is 10 and the result 50. Zero gives 1, which keeps the scale usable as a
    /// divisor.
    /// </summary>
    private static double NiceMax(double max)
    {
        if (max <= 0)
        {
            return 1;
        }

        var magnitude = Math.Pow(10, Math.Floor(Math.Log10(max)));
        foreach (var step in new[] { 1, 2, 2.5, 5, 10 })
        {
            if (step * magnitude >= max)
            {
                return step * magnitude;
            }
        }

        return 10 * magnitude;
    }

    private static string Enc(string text) => WebUtility.HtmlEncode(text);
}
