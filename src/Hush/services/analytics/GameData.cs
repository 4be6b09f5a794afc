namespace Hush.Services.Analytics;

/// <summary>One level played in a session: "START" while running, then "WIN" or "LOSE".</summary>
public sealed class GameData
{
    public const string START = "START";
    public const string WIN = "WIN";
    public const string LOSE = "LOSE";

    public int level;

    /// <summary>The level's end data as JSON text, sent as a string rather than an object.</summary>
    public string data = "{}";

    public string status = START;

    /// <summary>Milliseconds of game time.</summary>
    public int playtime;
}
