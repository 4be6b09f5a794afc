using System.Globalization;
using Hush.Engine;
using Hush.Services.Data;
using Hush.Services.Hub;

namespace Hush.Services.ABTesting;

/// <summary>
/// Puts every installation, once and for good, into the control group or one of the configured
/// samples, with equal shares. Sample texts carry the test's version ("1-control", "1-a"), so a
/// new version of a test does not match players assigned under an older one.
/// </summary>
[ExecutionOrder(-15)]
public class ABTestingManager : BaseManager
{
    private const string Control = "control";
    private const string LogPrefix = "[AB Testing] : ";

    private readonly Dictionary<string, bool> _results = new(StringComparer.Ordinal);
    private string? _sample;

    private VLConfig Config => VLMANAGER.vlConfig;

    private VLDataManager Data => VLMANAGER.dataManager;

    protected override void Awake() => VLMANAGER.abTestingManager = this;

    protected override void Start()
    {
        if (Config.ABDebugLog)
        {
            Log.Info(LogPrefix + GetPlayerSample());
        }
    }

    /// <summary>The player's sample for this run: the stored one, drawn first if there is none; in a debug build the forced one.</summary>
    public string GetPlayerSample()
    {
        if (_sample is not null)
        {
            return _sample;
        }

        GenerateSample();
        _sample = GetSample();
        if (Application.IsDebug && !string.IsNullOrEmpty(Config.ABForcedSample))
        {
            // For this run only: the stored assignment stays as drawn.
            _sample = ConvertSample(Config.ABForcedSample, false);
        }

        return _sample;
    }

    public bool IsPlayerSample(string name)
    {
        name ??= string.Empty;
        if (!_results.TryGetValue(name, out var result))
        {
            result = string.Equals(GetPlayerSample(), ConvertSample(name, false), StringComparison.Ordinal);
            _results[name] = result;
        }

        return result;
    }

    public bool IsPlayerSampleContains(string name)
    {
        var sample = GetPlayerSample();
        return sample.StartsWith(VersionPrefix(), StringComparison.Ordinal) && sample.Contains(name ?? string.Empty, StringComparison.Ordinal);
    }

    public string ConvertSample(string sample, bool allVersion)
    {
        var trimmed = (sample ?? string.Empty).Trim();
        return allVersion ? trimmed : VersionPrefix() + trimmed;
    }

    /// <summary>The control group then every configured sample, with the version prefix; empty when no sample is configured.</summary>
    public string[] GetABSamples()
    {
        var samples = Config.ABSamples ?? [];
        if (samples.Length == 0)
        {
            return [];
        }

        var groups = new string[samples.Length + 1];
        groups[0] = ConvertSample(Control, false);
        for (var i = 0; i < samples.Length; i++)
        {
            groups[i + 1] = ConvertSample(samples[i], false);
        }

        return groups;
    }

    public float GetABPercent() => 1f / GetABSamples().Length;

    /// <summary>Draws a group when none is stored. The stored value, even "", is the assignment for good.</summary>
    public void GenerateSample()
    {
        if (IsSample())
        {
            return;
        }

        // Seeded by the run's seed and this installation's id: reproducible on one install, spread across installs.
        var r = GameRandom.For("ab/" + VLMANAGER.vlConfig.deviceKey).Value;
        SetSample(ChooseGroup(GetABSamples(), r));
    }

    public string GetSample() => Data.GetPlayerSample();

    /// <summary>Stores the assignment; null deletes the stored one.</summary>
    public void SetSample(string? sample)
    {
        if (sample is null)
        {
            if (IsSample())
            {
                Data.DeletePlayerSample();
            }

            return;
        }

        Data.SetPlayerSample(sample);
    }

    public bool IsSample() => Data.HasPlayerSample();

    /// <summary>The group whose equal share of [0, 1) holds <paramref name="r"/>; "" when there is none or r is exactly 1.</summary>
    internal static string ChooseGroup(string[] groups, float r)
    {
        var share = 1f / groups.Length;
        for (var i = 0; i < groups.Length; i++)
        {
            if (r < share * (i + 1))
            {
                return groups[i];
            }
        }

        return string.Empty;
    }

    private string VersionPrefix() => Config.ABVersion.ToString(CultureInfo.InvariantCulture) + "-";
}
