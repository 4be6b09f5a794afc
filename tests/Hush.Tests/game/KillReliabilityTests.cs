using System.Diagnostics;
using System.Reflection;
using System.Text.Json.Nodes;
using Xunit.Abstractions;

namespace Hush.Tests.Game;

/// <summary>
/// The reliability driver with a few kills: the real game, played by its bot in a child process,
/// is killed at random moments on one data folder, and after each kill the file must open clean
/// and hold every level the child confirmed. Longer runs: docs/storage.md.
/// </summary>
public sealed class KillReliabilityTests
{
    private readonly ITestOutputHelper _output;

    public KillReliabilityTests(ITestOutputHelper output) => _output = output;

    [Fact]
    public void A_game_killed_at_random_moments_keeps_every_level_it_confirmed_and_its_file_opens_clean()
    {
        var folder = Directory.CreateTempSubdirectory("hush-kill-test-").FullName;
        try
        {
            var (code, report, errors) = Drive("--kills", "6", "--seed", "11", "--max-ms", "3000", "--data-dir", folder);
            _output.WriteLine(report.ToJsonString());

            Assert.True(code == 0, report.ToJsonString() + "\n" + errors);
            Assert.Equal(6, (int)report["kills"]!);
            Assert.Equal(6, (int)report["cleanOpens"]!);
            Assert.Equal(0, (int)report["failures"]!);

            // The kills came while levels were being won, not only before anything was stored.
            Assert.True((int)report["confirmedLevel"]! > 1, report.ToJsonString());
            Assert.True((int)report["storedLevel"]! >= (int)report["confirmedLevel"]!);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static (int Code, JsonObject Report, string Errors) Drive(params string[] args)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(DriverPath());
        start.ArgumentList.Add("drive");
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(TimeSpan.FromMinutes(3)), "the driver did not end");
        var line = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Last();
        return (process.ExitCode, JsonNode.Parse(line)!.AsObject(), errors.Result);
    }

    private static string DriverPath()
    {
        var path = typeof(KillReliabilityTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .Single(a => a.Key == "KillDriverPath").Value;
        Assert.True(File.Exists(path), $"the reliability driver was not built at {path}");
        return path!;
    }
}
