using System.Globalization;
using System.Runtime.InteropServices;
using Hush.Engine;

namespace Hush.Services.Analytics;

/// <summary>
/// The machine as the analytics describe it: model, operating system, memory, processors. Read
/// from the Linux system files, with a plain fallback for each value that a file does not give.
/// </summary>
public sealed record DeviceInfo(
    string Model,
    string OperatingSystem,
    int MemoryMegabytes,
    int ProcessorCount,
    int ProcessorFrequencyMhz,
    string ProcessorType)
{
    public const string Unknown = "Unknown";

    internal const string ProductNameFile = "/sys/devices/virtual/dmi/id/product_name";
    internal const string OsReleaseFile = "/etc/os-release";
    internal const string KernelReleaseFile = "/proc/sys/kernel/osrelease";
    internal const string MemInfoFile = "/proc/meminfo";
    internal const string CpuInfoFile = "/proc/cpuinfo";
    internal const string MaxFrequencyFile = "/sys/devices/system/cpu/cpu0/cpufreq/cpuinfo_max_freq";

    static DeviceInfo() => World.RegisterStaticReset(() => Source = FromSystem);

    /// <summary>Where the analytics get the device from; tests put a fixed one here.</summary>
    public static Func<DeviceInfo> Source { get; set; } = FromSystem;

    public static DeviceInfo FromSystem() => Read(ReadSystemFile, Environment.ProcessorCount);

    /// <summary>Builds the description from the system files as <paramref name="readFile"/> gives them (null when absent).</summary>
    public static DeviceInfo Read(Func<string, string?> readFile, int processorCount)
    {
        var cpuInfo = readFile(CpuInfoFile) ?? string.Empty;
        return new DeviceInfo(
            ReadModel(readFile(ProductNameFile)),
            ReadOperatingSystem(readFile(OsReleaseFile), readFile(KernelReleaseFile)),
            ReadMemory(readFile(MemInfoFile)),
            Math.Max(1, processorCount),
            ReadFrequency(cpuInfo, readFile(MaxFrequencyFile)),
            ReadProcessorType(cpuInfo));
    }

    private static string ReadModel(string? productName)
    {
        var name = productName?.Trim();
        return string.IsNullOrEmpty(name) ? Unknown : name;
    }

    private static string ReadOperatingSystem(string? osRelease, string? kernelRelease)
    {
        var pretty = Field(osRelease, "PRETTY_NAME", '=')?.Trim('"', '\'', ' ');
        var kernel = kernelRelease?.Trim();
        if (string.IsNullOrEmpty(pretty))
        {
            return RuntimeInformation.OSDescription;
        }

        return string.IsNullOrEmpty(kernel) ? pretty : pretty + "; Linux " + kernel;
    }

    private static int ReadMemory(string? memInfo)
    {
        // "MemTotal:       24680648 kB"
        var total = Field(memInfo, "MemTotal", ':')?.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (total is { Length: > 0 } && long.TryParse(total[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var kb) && kb > 0)
        {
            return (int)Math.Min(int.MaxValue, kb / 1024);
        }

        return (int)Math.Min(int.MaxValue, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
    }

    private static int ReadFrequency(string cpuInfo, string? maxFrequencyKhz)
    {
        if (double.TryParse(Field(cpuInfo, "cpu MHz", ':'), NumberStyles.Float, CultureInfo.InvariantCulture, out var mhz) && mhz > 0 && mhz < int.MaxValue)
        {
            return (int)Math.Round(mhz);
        }

        if (long.TryParse(maxFrequencyKhz?.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var khz) && khz > 0)
        {
            return (int)Math.Min(int.MaxValue, khz / 1000);
        }

        return 0;
    }

    private static string ReadProcessorType(string cpuInfo)
    {
        // x86 names the model; ARM kernels say "Hardware" or, older ones, "Processor".
        foreach (var key in (ReadOnlySpan<string>)["model name", "Hardware", "Processor"])
        {
            var value = Field(cpuInfo, key, ':');
            if (!string.IsNullOrEmpty(value))
            {
                return value;
            }
        }

        return RuntimeInformation.ProcessArchitecture.ToString();
    }

    /// <summary>The trimmed value of the first line "key SEP value" (spaces and tabs around the key ignored); null when none.</summary>
    private static string? Field(string? text, string key, char separator)
    {
        if (string.IsNullOrEmpty(text))
        {
            return null;
        }

        foreach (var line in text.Split('\n'))
        {
            var at = line.IndexOf(separator, StringComparison.Ordinal);
            if (at > 0 && line.AsSpan(0, at).Trim().Equals(key, StringComparison.Ordinal))
            {
                return line[(at + 1)..].Trim();
            }
        }

        return null;
    }

    private static string? ReadSystemFile(string path)
    {
        try
        {
            return File.Exists(path) ? File.ReadAllText(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
