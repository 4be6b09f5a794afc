/*
 * Turns the sessions and session_levels tables into the totals and the chart figures of the
 * dashboard. ReadAsync first reads the list of A/B groups, then passes it to one method per kind
 * of figure, so that the series of each figure stand in the same group order. Those methods let
 * SQL do the grouping, fetch rows through RowsAsync and shape them into Figure records, several of
 * them through Build. They share one connection and run one after another. Nothing is kept between
 * calls.
 */
using System.Data.Common;
using System.Globalization;
using Hush.Backend.Storage;

namespace Hush.Backend.Dashboard;

/// <summary>
/// The studio's figures, each split by A/B group: players and sessions per day, the level funnel,
/// win rates per level and per item, time played per session, ads and revenue per session, and
/// day-1 and day-7 return. A day is the UTC day a session arrived (the body carries no clock).
/// </summary>
public static class DashboardFigures
{
    /// <summary>
    /// The window counts today: with today = 100 the filter day &gt; 40 keeps days 41 to 100.
    /// </summary>
    public const int DaysShown = 60;

    /// <summary>
    /// In ascending order, with each bound exclusive. An entry's position is the bucket number the
    /// SQL returns, so the order here links query and label.
    /// </summary>
    private static readonly (string Label, long UpToMs)[] PlaytimeBuckets =
    [
        ("under 1 min", 60_000),
        ("1-3 min", 180_000),
        ("3-10 min", 600_000),
        ("10-30 min", 1_800_000),
        ("30 min or more", long.MaxValue),
    ];

    public sealed record Totals(long Sessions, long Players, long Levels, double Revenue);

    /// <summary>
    /// The day must be counted in days since 1970-01-01 UTC, like the day column it is compared
    /// with.
    /// </summary>
    public static async Task<(Totals Totals, IReadOnlyList<Figure> Figures)> ReadAsync(DbConnection db, int today)
    {
        var totals = await TotalsAsync(db);
        // The sort fixes the series order, and with it the colour a group gets in the charts and
        // in the page's key.
        var groups = (await RowsAsync(db, "SELECT DISTINCT ab_group FROM sessions ORDER BY ab_group")).Select(r => (string)r[0]).ToList();
        // Each query is awaited before the next starts, because they use the same connection. The
        // page takes its group key from the first figure, so that one must hold a series for each
        // group.
        var figures = new List<Figure>
        {
            await PerDayAsync(db, groups, today, "sessions-per-day", "Sessions per day", "COUNT(*)"),
            await PerDayAsync(db, groups, today, "players-per-day", "Players per day", "COUNT(DISTINCT device_key)"),
            await FunnelAsync(db, groups),
            await WinRateAsync(db, groups, "level", "win-rate-per-level", "Win rate per level"),
            await WinRateAsync(db, groups, "COALESCE(item, '(not told)')", "win-rate-per-item", "Win rate per item"),
            await PlaytimeAsync(db, groups),
        };
        figures.AddRange(await AdsAsync(db, groups));
        figures.Add(await ReturnAsync(db, groups, today));
        return (totals, figures);
    }

    private static async Task<Totals> TotalsAsync(DbConnection db)
    {
        // SUM over an empty table is NULL, so COALESCE makes the revenue 0. An aggregate without
        // GROUP BY returns one row even then, which is why taking the first row works.
        var row = (await RowsAsync(db, "SELECT COUNT(*), COUNT(DISTINCT device_key), COALESCE(SUM(revenue), 0) FROM sessions"))[0];
        var levels = (await RowsAsync(db, "SELECT COUNT(*) FROM session_levels"))[0];
        return new Totals(Long(row[0]), Long(row[1]), Long(levels[0]), Double(row[2]));
    }

    /// <summary>
    /// The measure is spliced into the SQL as text, so it must be a fixed expression from this
    /// class and not input. It is evaluated per day and group: a device with three sessions in one
    /// day adds 3 to COUNT(*) but 1 to the distinct count.
    /// </summary>
    private static async Task<Figure> PerDayAsync(DbConnection db, List<string> groups, int today, string id, string title, string measure)
    {
        var rows = await RowsAsync(db, $"SELECT day, ab_group, {measure} FROM sessions WHERE day > @from GROUP BY day, ab_group", ("@from", today - DaysShown));
        // Only days that have rows become categories, so neighbours on the axis can be more than a
        // day apart. Sorting the numbers before labelling keeps them in time order.
        var days = rows.Select(r => (int)Long(r[0])).Distinct().Order().ToList();
        return Build(id, title, "", days.Select(DayLabel).ToList(), groups, rows, r => (string)r[1], r => DayLabel((int)Long(r[0])), r => Double(r[2]),
            "The last " + DaysShown + " days with sessions, by the UTC day each session arrived.");
    }

    private static async Task<Figure> FunnelAsync(DbConnection db, List<string> groups)
    {
        // The inner query finds the highest level per device and group, whatever its status, so a
        // level only started counts as reached. A device seen in two groups is counted in both.
        var rows = await RowsAsync(db, """
            SELECT ab_group, top_level, COUNT(*) FROM (
                SELECT device_key, ab_group, MAX(level) AS top_level FROM session_levels GROUP BY device_key, ab_group
            ) t GROUP BY ab_group, top_level
            """);
        var top = rows.Count == 0 ? 0 : rows.Max(r => (int)Long(r[1]));
        // Runs without gaps from 1 to the highest level reached, and is empty when there are no
        // rows.
        var levels = Enumerable.Range(1, Math.Max(0, top)).ToList();
        var series = groups.Select(g =>
        {
            var mine = rows.Where(r => (string)r[0] == g).Select(r => ((int)Long(r[1]), Long(r[2]))).ToList();
            // Reaching a level implies the lower ones, so the devices whose top level is N or more
            // are summed. Tops of 1, 3 and 3 give 3, 2 and 2 players for levels 1, 2 and 3.
            return new Series(g, levels.Select(n => (double)mine.Where(m => m.Item1 >= n).Sum(m => m.Item2)).ToList());
        }).ToList();
        return new Figure("level-funnel", "Level funnel: players who reached level N", "", levels.Select(n => n.ToString(CultureInfo.InvariantCulture)).ToList(), series);
    }

    /// <summary>
    /// The grouping expression goes into the SQL as text and must come from the constants in
    /// ReadAsync. The value "level" also switches the sort to numeric.
    /// </summary>
    private static async Task<Figure> WinRateAsync(DbConnection db, List<string> groups, string by, string id, string title)
    {
        var rows = await RowsAsync(db, $"""
            SELECT ab_group, {by}, SUM(CASE WHEN status = 'WIN' THEN 1 ELSE 0 END), COUNT(*)
            FROM session_levels WHERE status IN ('WIN', 'LOSE') GROUP BY ab_group, {by}
            """);
        var isLevel = by == "level";
        // Levels sort by number, so 10 follows 9 and not 1. For items the first key is 0
        // throughout, which leaves the ordinal order of their names.
        var categories = rows.Select(r => r[1]).Distinct()
            .OrderBy(c => isLevel ? Long(c) : 0).ThenBy(c => Convert.ToString(c, CultureInfo.InvariantCulture), StringComparer.Ordinal)
            .Select(c => Convert.ToString(c, CultureInfo.InvariantCulture)!).ToList();
        // The category text is made here the same way as in the list above, since Build matches
        // the two as strings. Rows with status START are outside the query: 3 wins and 1 loss give
        // 75%.
        return Build(id, title, "%", categories, groups, rows, r => (string)r[0], r => Convert.ToString(r[1], CultureInfo.InvariantCulture)!, r => Percent(Long(r[2]), Long(r[3])),
            "Levels won out of levels finished (won or lost).");
    }

    private static async Task<Figure> PlaytimeAsync(DbConnection db, List<string> groups)
    {
        // Builds CASE WHEN playtime < 60000 THEN 0 and so on, with ELSE 4 for the last bucket,
        // whose bound is therefore not used. Exactly 60,000 ms falls in bucket 1, "1-3 min".
        var bucket = "CASE " + string.Concat(PlaytimeBuckets.Take(PlaytimeBuckets.Length - 1).Select((b, i) => $"WHEN playtime < {b.UpToMs} THEN {i} "))
            + $"ELSE {PlaytimeBuckets.Length - 1} END";
        var rows = await RowsAsync(db, $"SELECT ab_group, b, COUNT(*) FROM (SELECT ab_group, {bucket} AS b FROM sessions) t GROUP BY ab_group, b");
        var means = await RowsAsync(db, "SELECT ab_group, AVG(playtime) FROM sessions GROUP BY ab_group");
        // The average is in milliseconds: 90,000 becomes "1.5 min".
        var note = "Mean: " + string.Join(", ", means.Select(m => (string)m[0] + " " + (Double(m[1]) / 60_000).ToString("0.0", CultureInfo.InvariantCulture) + " min"));
        return Build("time-per-session", "Time played per session", "", PlaytimeBuckets.Select(b => b.Label).ToList(), groups, rows,
            r => (string)r[0], r => PlaytimeBuckets[(int)Long(r[1])].Label, r => Double(r[2]), note);
    }

    private static async Task<IReadOnlyList<Figure>> AdsAsync(DbConnection db, List<string> groups)
    {
        var rows = await RowsAsync(db, "SELECT ab_group, COUNT(*), SUM(interstitials), SUM(rewarded), SUM(revenue) FROM sessions GROUP BY ab_group");
        // For a group without a row, the selector runs on a row of zeros only to learn how many
        // values it returns, and a zero array of that length takes their place. A new selector
        // must therefore cope with zero sessions, as Ratio does.
        Series PerGroup(string g, Func<object[], double[]> values) =>
            new(g, rows.FirstOrDefault(r => (string)r[0] == g) is { } r ? values(r) : new double[values(new object[] { g, 0L, 0L, 0L, 0.0 }).Length]);
        var perSession = groups.Select(g => PerGroup(g, r => [Ratio(Double(r[2]), Long(r[1])), Ratio(Double(r[3]), Long(r[1]))])).ToList();
        var revenue = groups.Select(g => PerGroup(g, r => [Ratio(Double(r[4]), Long(r[1]))])).ToList();
        var total = groups.Select(g => PerGroup(g, r => [Double(r[4])])).ToList();
        return
        [
            new Figure("ads-per-session", "Ads per session", "", ["interstitials", "rewarded"], perSession, "Paid impressions per session."),
            new Figure("revenue-per-session", "Ad revenue per session", "", ["per session"], revenue),
            new Figure("revenue-total", "Ad revenue in all", "", ["total"], total),
        ];
    }

    private static async Task<Figure> ReturnAsync(DbConnection db, List<string> groups, int today)
    {
        // Each device gets its first day and one group, the lowest by name if it has been in
        // several. Columns 1 and 3 count devices whose first day is at least 1 or 7 days ago;
        // columns 2 and 4 count those seen exactly 1 or 7 days after it. With first day 100 and
        // today 105, a device counts towards day 1 but not yet towards day 7.
        var rows = await RowsAsync(db, """
            WITH first_day AS (
                SELECT device_key, MIN(day) AS d0, MIN(ab_group) AS ab_group FROM sessions GROUP BY device_key
            )
            SELECT f.ab_group,
                SUM(CASE WHEN f.d0 + 1 <= @today THEN 1 ELSE 0 END),
                SUM(CASE WHEN EXISTS (SELECT 1 FROM sessions s WHERE s.device_key = f.device_key AND s.day = f.d0 + 1) THEN 1 ELSE 0 END),
                SUM(CASE WHEN f.d0 + 7 <= @today THEN 1 ELSE 0 END),
                SUM(CASE WHEN EXISTS (SELECT 1 FROM sessions s WHERE s.device_key = f.device_key AND s.day = f.d0 + 7) THEN 1 ELSE 0 END)
            FROM first_day f GROUP BY f.ab_group
            """, ("@today", today));
        // Each percentage divides a returned count by the eligible count just before it. When
        // nobody is eligible yet, Percent gives 0.
        var series = groups.Select(g => rows.FirstOrDefault(r => (string)r[0] == g) is { } r
            ? new Series(g, [Percent(Long(r[2]), Long(r[1])), Percent(Long(r[4]), Long(r[3]))])
            : new Series(g, [0, 0])).ToList();
        var note = "Players back on the day after their first day, and seven days after; of the players whose first day is that long ago. "
            + string.Join(", ", rows.Select(r => (string)r[0] + ": " + Long(r[1]) + " and " + Long(r[3]) + " players"));
        return new Figure("return", "Day-1 and day-7 return", "%", ["day 1", "day 7"], series, note);
    }

    /// <summary>
    /// Pivots database rows into one value array per group, in category order. The three selectors
    /// say where a row holds its group, category and value, as the column order differs between
    /// queries.
    /// </summary>
    private static Figure Build(string id, string title, string unit, List<string> categories, List<string> groups, List<object[]> rows,
        Func<object[], string> group, Func<object[], string> category, Func<object[], double> value, string? note = null)
    {
        var series = groups.Select(g =>
        {
            // A group and category without a row keep the array's initial 0, so gaps are drawn as
            // zero.
            var values = new double[categories.Count];
            foreach (var row in rows.Where(r => group(r) == g))
            {
                // Matching is by exact string; a row whose category is not in the list is skipped.
                var at = categories.IndexOf(category(row));
                if (at >= 0)
                {
                    values[at] = value(row);
                }
            }

            return new Series(g, values);
        }).ToList();
        return new Figure(id, title, unit, categories, series, note);
    }

    /// <summary>
    /// Day 0 is 1970-01-01 and day 1 is 1970-01-02.
    /// </summary>
    private static string DayLabel(int day) => DateOnly.FromDayNumber(DateOnly.FromDateTime(DateTime.UnixEpoch).DayNumber + day).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    private static double Percent(long part, long whole) => whole == 0 ? 0 : Math.Round(100.0 * part / whole, 1);

    private static double Ratio(double part, long whole) => whole == 0 ? 0 : Math.Round(part / whole, 4);

    /// <summary>
    /// An SQL NULL counts as 0. Convert accepts whichever numeric type the provider returns for a
    /// count or sum, where a direct cast would need the exact one.
    /// </summary>
    private static long Long(object value) => value is DBNull ? 0 : Convert.ToInt64(value, CultureInfo.InvariantCulture);

    private static double Double(object value) => value is DBNull ? 0 : Convert.ToDouble(value, CultureInfo.InvariantCulture);

    /// <summary>
    /// Loads the whole result into memory, so the reader is closed before the next command uses the
    /// connection. Values go in as parameters; only fixed fragments belong in the SQL text.
    /// </summary>
    private static async Task<List<object[]>> RowsAsync(DbConnection db, string sql, params (string Name, object Value)[] parameters)
    {
        await using var command = db.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            SessionStore.AddParameter(command, name, value);
        }

        var rows = new List<object[]>();
        await using var reader = await command.ExecuteReaderAsync();
        while (await reader.ReadAsync())
        {
            var row = new object[reader.FieldCount];
            reader.GetValues(row);
            rows.Add(row);
        }

        return rows;
    }
}
