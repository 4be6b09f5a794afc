namespace Hush.Backend.Sessions;

/// <summary>What the store keeps in columns of a posted session, beside the body as it came.</summary>
public sealed record SessionRecord(
    string Key,
    string DeviceKey,
    string? GameKey,
    string GameVersion,
    string AbGroup,
    string SdkVersion,
    bool IsFirst,
    int NbStart,
    int NbWin,
    int NbLose,
    int Playtime,
    int Interstitials,
    int Rewarded,
    int Banners,
    double Revenue,
    IReadOnlyList<LevelRecord> Games,
    string Body);

/// <summary>One level of a session: its number, outcome, item (when the game said) and milliseconds.</summary>
public sealed record LevelRecord(int Level, string Status, string? Item, int Playtime);
