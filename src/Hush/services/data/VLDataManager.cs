/*
 * Keeps the player's settings, play counters and sent-milestone flags in the preference store
 * through ADataManager, holding no copy of its own, so a value written by one method is what the
 * next read returns. Awake puts the object on the hub and stamps the first start. Watching an ad
 * or winning a level leads to CheckMmpEvent, which compares the new number with a milestone table
 * and, on a first match, reports it to the hub's MmpManager and to analytics. The hub's mmpManager
 * must therefore be set before a milestone can be reached.
 */
using Hush.Engine;
using Hush.Services.Hub;
using Hush.Services.Sdk;

namespace Hush.Services.Data;

/// <summary>The services layer's own persistent keys, and the milestone counters that fire attribution events.</summary>
[ExecutionOrder(-15)]
public sealed class VLDataManager : BaseManager
{
    public const bool DEFAULT_VIBRATION = true;

    // Picture quality, in the settings' order: the render scale followed from the frame times, or fixed.
    public const int QUALITY_AUTO = 0;
    /// <summary>
    /// These numbers are what is saved, so renumbering them changes the meaning of stored settings.
    /// GetQuality and SetQuality also rely on QUALITY_AUTO being the lowest and QUALITY_FAST the
    /// highest.
    /// </summary>
    public const int QUALITY_FULL = 1;
    public const int QUALITY_BALANCED = 2;
    public const int QUALITY_FAST = 3;
    public const bool DEFAULT_SOUNDEFFECT = true;
    public const bool DEFAULT_SOUNDMUSIC = true;

    /// <summary>
    /// The key texts are part of the saved data: changing one leaves the old value behind and reads
    /// the default. ADataManager adds its version, so this one is stored as
    /// VL_PLAYER_LAUNCH_COUNT1.
    /// </summary>
    private const string PLAYER_LAUNCH_COUNT = "VL_PLAYER_LAUNCH_COUNT";
    private const string PLAYER_GAME_COUNT = "VL_PLAYER_GAME_COUNT";
    private const string ADVERTISING_ID = "ADVERTISING_ID";
    private const string VIBRATION = "VIBRATION";
    private const string QUALITY = "QUALITY";
    private const string SOUNDEFFECT = "SOUNDEFFECT";
    private const string SOUNDEFFECT_VOLUME = "SOUNDEFFECT_VOLUME";
    private const string SOUNDMUSIC = "SOUNDMUSIC";
    private const string SOUNDMUSIC_VOLUME = "SOUNDMUSIC_VOLUME";
    private const string PLAYER_SAMPLE = "VL_PLAYER_SAMPLE";
    private const string COBALT_REVENUE = "COBALT_REVENUE";
    private const string LANGUAGE = "LANGUAGE";
    private const string INTERSTITIALS_NB = "INTERSTITIALS_NB";
    private const string REWARDEDS_NB = "REWARDEDS_NB";
    private const string TIMESTAMP = "TIMESTAMP";
    private const string DEBUG_OPENED = "DEBUG_OPENED";
    /// <summary>
    /// Joined to the event name to form the flag's key: 10_interstitials_watched is stored as
    /// MMP_EVENT_10_interstitials_watched1.
    /// </summary>
    private const string MMP_EVENT = "MMP_EVENT_";

    /// <summary>
    /// Milestones are matched exactly, so a count of 11 sends nothing. A number added here fires
    /// only for players whose count has yet to reach it.
    /// </summary>
    private int[] _interstitialsWatchedMilestones = [10, 15, 20];
    private int[] _rewardedsWatchedMilestones = [2, 5, 7];
    private int[] _levelsReachedMilestones = [3, 5, 7, 10, 15, 20, 25, 30, 40, 50, 100, 150, 200, 250, 300, 400, 500];

    protected override void Awake()
    {
        VLMANAGER.dataManager = this;
        // Written only when absent, so later starts keep the first time and GetDiffTimestamp
        // measures from there.
        if (!ADataManager.HasKey(TIMESTAMP))
        {
            ADataManager.SetInt(TIMESTAMP, GetTimestamp());
        }
    }

    public int GetPlayerLaunchCount() => ADataManager.GetInt(PLAYER_LAUNCH_COUNT, 0);

    public void SetPlayerLaunchCount(int amount) => ADataManager.SetInt(PLAYER_LAUNCH_COUNT, amount);

    public void IncrementPlayerLaunchCount() => SetPlayerLaunchCount(GetPlayerLaunchCount() + 1);

    public int GetPlayerGameCount() => ADataManager.GetInt(PLAYER_GAME_COUNT, 0);

    public void SetPlayerGameCount(int amount) => ADataManager.SetInt(PLAYER_GAME_COUNT, amount);

    public void IncrementPlayerGameCount() => SetPlayerGameCount(GetPlayerGameCount() + 1);

    public string GetAdvertisingId() => ADataManager.GetString(ADVERTISING_ID, string.Empty);

    public void SetAdvertisingId(string id) => ADataManager.SetString(ADVERTISING_ID, id);

    public bool GetVibration() => ADataManager.GetBool(VIBRATION, DEFAULT_VIBRATION);

    public void SetVibration(bool enable) => ADataManager.SetBool(VIBRATION, enable);

    /// <summary>The picture quality: <see cref="QUALITY_AUTO"/> (the default), full, balanced or fast; anything else reads as automatic.</summary>
    public static int GetQuality()
    {
        var q = ADataManager.GetInt(QUALITY, QUALITY_AUTO);
        // An out-of-range value falls back to automatic on reading, while SetQuality moves it to
        // the nearest end: a stored 7 reads as 0, but SetQuality(7) stores 3.
        return q is >= QUALITY_AUTO and <= QUALITY_FAST ? q : QUALITY_AUTO;
    }

    public static void SetQuality(int quality) => ADataManager.SetInt(QUALITY, Math.Clamp(quality, QUALITY_AUTO, QUALITY_FAST));

    /// <summary>The switch and a volume above zero: a silent volume reads as effects off.</summary>
    public bool GetSoundEffect() => ADataManager.GetBool(SOUNDEFFECT, DEFAULT_SOUNDEFFECT) && GetSoundEffectVolume() != 0f;

    public void SetSoundEffect(bool enable) => ADataManager.SetBool(SOUNDEFFECT, enable);

    public void ToggleSoundEffect() => SetSoundEffect(!GetSoundEffect());

    public float GetSoundEffectVolume() => ADataManager.GetFloat(SOUNDEFFECT_VOLUME, 1f);

    /// <summary>
    /// Volume 0 makes GetSoundEffect false without touching the stored switch, so raising the
    /// volume again restores the player's choice.
    /// </summary>
    public void SetSoundEffectVolume(float volume) => ADataManager.SetFloat(SOUNDEFFECT_VOLUME, volume);

    /// <summary>
    /// Only the switch counts here; unlike the effects, the volume plays no part.
    /// </summary>
    public bool GetSoundMusic() => ADataManager.GetBool(SOUNDMUSIC, DEFAULT_SOUNDMUSIC);

    public void SetSoundMusic(bool enable) => ADataManager.SetBool(SOUNDMUSIC, enable);

    public void ToggleSoundMusic() => SetSoundMusic(!GetSoundMusic());

    public float GetSoundMusicVolume() => ADataManager.GetFloat(SOUNDMUSIC_VOLUME, 1f);

    public void SetSoundMusicVolume(float volume) => ADataManager.SetFloat(SOUNDMUSIC_VOLUME, volume);

    public string GetPlayerSample() => ADataManager.GetString(PLAYER_SAMPLE, string.Empty);

    public void SetPlayerSample(string sample) => ADataManager.SetString(PLAYER_SAMPLE, sample);

    /// <summary>
    /// Tells a stored sample, even an empty one, from none at all, which GetPlayerSample cannot do.
    /// </summary>
    public bool HasPlayerSample() => ADataManager.HasKey(PLAYER_SAMPLE);

    public void DeletePlayerSample() => ADataManager.DeleteKey(PLAYER_SAMPLE);

    /// <summary>
    /// Each call builds a new dictionary from the stored JSON, so changes to it are lost unless
    /// passed to SetCobaltRevenue. Missing or unreadable text gives an empty one, and so does a
    /// stored JSON null.
    /// </summary>
    public Dictionary<string, double> GetCobaltRevenue() =>
        ADataManager.GetObject<Dictionary<string, double>>(COBALT_REVENUE, "{}") ?? new Dictionary<string, double>();

    public void SetCobaltRevenue(Dictionary<string, double> revenue) => ADataManager.SetObject(COBALT_REVENUE, revenue);

    public string GetLanguage() => ADataManager.GetString(LANGUAGE, "EN");

    public void SetLanguage(string lang) => ADataManager.SetString(LANGUAGE, lang);

    public bool HasLanguage() => ADataManager.HasKey(LANGUAGE);

    public int GetInterstitialsNb() => ADataManager.GetInt(INTERSTITIALS_NB, 0);

    public void IncrementInterstitialsNb()
    {
        // The new count is stored before the milestone check, so the count is kept even if sending
        // the event throws.
        var n = GetInterstitialsNb() + 1;
        ADataManager.SetInt(INTERSTITIALS_NB, n);
        CheckMmpEvent(n, _interstitialsWatchedMilestones, "_interstitials_watched");
    }

    public int GetRewardedsNb() => ADataManager.GetInt(REWARDEDS_NB, 0);

    public void IncrementRewardedsNb()
    {
        var n = GetRewardedsNb() + 1;
        ADataManager.SetInt(REWARDEDS_NB, n);
        CheckMmpEvent(n, _rewardedsWatchedMilestones, "_rewardeds_watched");
    }

    /// <summary>Whole Unix seconds now.</summary>
    public int GetTimestamp() => (int)(new DateTimeOffset(Application.UtcNow, TimeSpan.Zero).ToUnixTimeMilliseconds() / 1000);

    /// <summary>
    /// Seconds since the first start; negative if the clock has since been set back before it.
    /// </summary>
    public int GetDiffTimestamp() => GetTimestamp() - ADataManager.GetInt(TIMESTAMP, 0);

    public bool GetDebugWindowOpened() => ADataManager.GetBool(DEBUG_OPENED, false);

    public void SetDebugWindowOpened(bool value) => ADataManager.SetBool(DEBUG_OPENED, value);

    public bool IsMmpEventSent(string name) => ADataManager.GetBool(MMP_EVENT + name, false);

    public void SetMmpEventSent(string name, bool value) => ADataManager.SetBool(MMP_EVENT + name, value);

    public void IncrementLevelPlayed(int level, bool win)
    {
        if (win)
        {
            // Only a win counts as reaching a level; the analytics event below is logged for wins
            // and losses alike.
            CheckMmpEvent(level, _levelsReachedMilestones, "_level_reached");
        }

        Sdks.Analytics.LogEvent("vl_level_finished");
    }

    /// <summary>Sends the milestone event of <paramref name="value"/> once per installation.</summary>
    public void CheckMmpEvent(int value, int[] milestones, string endString)
    {
        // The name serves as both event and flag key, so it must not vary with the locale: value 5
        // with _level_reached gives 5_level_reached.
        var name = value.ToString(System.Globalization.CultureInfo.InvariantCulture) + endString;
        foreach (var milestone in milestones)
        {
            // The stored flag stops repeats: winning level 5 again matches the milestone but sends
            // nothing.
            if (milestone != value || IsMmpEventSent(name))
            {
                continue;
            }

            VLMANAGER.mmpManager.SendEvent(name);
            // Set after sending, so if SendEvent throws the milestone stays unsent and can be
            // tried again.
            SetMmpEventSent(name, true);
            Sdks.Analytics.LogEvent("vl_" + name);
            return;
        }
    }
}
