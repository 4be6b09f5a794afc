/*
 * Builds the dashboard's HTML in one StringBuilder, from top to bottom. Render writes the head,
 * the totals and the key of group colours, then one section per figure. In each section SvgChart
 * draws the chart and WriteTable repeats the same values as text. Both format values with
 * SvgChart.Number, so chart and table agree. The class reads no data and keeps no state.
 */
using System.Globalization;
using System.Net;
using System.Text;

namespace Hush.Backend.Dashboard;

/// <summary>The dashboard as one HTML page: totals, then each figure as an SVG chart with its numbers in a table beneath.</summary>
public static class DashboardPage
{
    public static string Render(DashboardFigures.Totals totals, IReadOnlyList<Figure> figures, DateTimeOffset now)
    {
        var html = new StringBuilder(64 * 1024);
        // The classes axis, note, key, wide and totals are used by the markup below, and axis also
        // by SvgChart. Styles have to stay inline, because the endpoint's content policy allows no
        // style sheet from elsewhere.
        html.Append("""
            <!doctype html><html lang="en"><head><meta charset="utf-8"><title>Hush: what players do</title>
            <style>
            body{background:#111;color:#ddd;font:14px/1.4 sans-serif;margin:24px;max-width:1000px}
            h1{font-size:22px;margin:0 0 4px}h2{font-size:16px;margin:28px 0 6px;color:#fff}
            .axis{fill:#999;font-size:11px}.note{color:#999;margin:2px 0 6px}
            table{border-collapse:collapse;margin-top:6px;font-size:12px}td,th{border:1px solid #333;padding:2px 6px;text-align:right}
            th{color:#bbb;font-weight:normal}.totals td{font-size:16px;color:#fff}.key{display:inline-block;width:10px;height:10px;margin-right:4px}
            .wide{display:block;overflow-x:auto;max-width:960px}
            </style></head><body>
            """);
        // The invariant culture keeps the decimal point and the date digits the same whatever the
        // server's locale.
        html.Append(CultureInfo.InvariantCulture, $"<h1>Hush: what players do</h1><p class=\"note\">Figures at {now:yyyy-MM-dd HH:mm} UTC.</p>");
        html.Append("<table class=\"totals\"><tr><th>sessions</th><th>players</th><th>levels played</th><th>ad revenue</th></tr><tr>");
        html.Append(CultureInfo.InvariantCulture, $"<td data-total=\"sessions\">{totals.Sessions}</td><td data-total=\"players\">{totals.Players}</td><td data-total=\"levels\">{totals.Levels}</td><td data-total=\"revenue\">{totals.Revenue:0.####}</td>");
        html.Append("</tr></table>");
        // The first figure's series stand for those of the rest, which DashboardFigures builds
        // from the same ordered group list. Before any session is stored there are no groups, and
        // the key is left out.
        if (figures.Count > 0 && figures[0].Series.Count > 0)
        {
            html.Append("<p class=\"note\">A/B groups: ");
            for (var s = 0; s < figures[0].Series.Count; s++)
            {
                // Colours go by position and repeat after the eighth, with the same modulo as
                // SvgChart, so the key matches the bars.
                html.Append(CultureInfo.InvariantCulture, $"<span class=\"key\" style=\"background:{SvgChart.Colours[s % SvgChart.Colours.Length]}\"></span>{Enc(figures[0].Series[s].Name)} ");
            }

            html.Append("</p>");
        }

        foreach (var figure in figures)
        {
            // The id is written without encoding, so it must stay a plain constant such as
            // "level-funnel".
            html.Append(CultureInfo.InvariantCulture, $"<section id=\"{figure.Id}\"><h2>{Enc(figure.Title)}</h2>");
            if (figure.Note is { } note)
            {
                html.Append(CultureInfo.InvariantCulture, $"<p class=\"note\">{Enc(note)}</p>");
            }

            SvgChart.Write(html, figure);
            WriteTable(html, figure);
            html.Append("</section>");
        }

        html.Append("</body></html>");
        return html.ToString();
    }

    private static void WriteTable(StringBuilder html, Figure figure)
    {
        html.Append("<div class=\"wide\"><table><tr><th>group</th>");
        foreach (var category in figure.Categories)
        {
            html.Append(CultureInfo.InvariantCulture, $"<th>{Enc(category)}</th>");
        }

        html.Append("</tr>");
        foreach (var series in figure.Series)
        {
            html.Append(CultureInfo.InvariantCulture, $"<tr><th>{Enc(series.Name)}</th>");
            // Runs over the figure's categories and not the series' values, so a series must hold
            // at least one value per category or the index fails.
            for (var c = 0; c < figure.Categories.Count; c++)
            {
                // The data attributes name each cell by figure, group and category, so it can be
                // found without relying on its position.
                html.Append(CultureInfo.InvariantCulture,
                    $"<td data-figure=\"{figure.Id}\" data-series=\"{Enc(series.Name)}\" data-category=\"{Enc(figure.Categories[c])}\">{SvgChart.Number(series.Values[c], figure.Unit)}</td>");
            }

            html.Append("</tr>");
        }

        html.Append("</table></div>");
    }

    /// <summary>
    /// Group and item names come from the database and may hold markup characters. Encoding covers
    /// quotes as well, which the double-quoted attributes above need.
    /// </summary>
    private static string Enc(string text) => WebUtility.HtmlEncode(text);
}
