/*
 * Gives the analytics tests a hub whose device details are fixed and whose session bodies are
 * collected in Sent. A test calls BuildServices first, acts on the hub, then reads a body through
 * SessionOf; StepUntil serves waits on real network work.
 */
using System.Diagnostics;
using System.Text.Json;
using System.Text.RegularExpressions;
using Hush.Services.Analytics;
using Hush.Services.Hub;

namespace Hush.Tests.Services;

/// <summary>The hub with a fixed device, watching every session body that leaves.</summary>
public abstract partial class AnalyticsTest : HubTest
{
    protected static readonly DeviceInfo FixedDevice = new("Test Board 3", "Debian GNU/Linux 12 (bookworm); Linux 6.1.0", 16384, 8, 2400, "Test CPU @ 2.40GHz");

    protected List<string> Sent { get; } = new();

    protected VLManager BuildServices(VLConfig? config = null)
    {
        // Set before BuildHub so that the services see the fixed device from their start.
        // SessionSent can only be hooked afterwards, once the manager exists.
        DeviceInfo.Source = () => FixedDevice;
        BuildHub(config);
        Hub.analyticsManager.SessionSent += Sent.Add;
        return Hub;
    }

    /// <summary>Steps frames, letting the network work between them, until <paramref name="done"/> holds.</summary>
    protected void StepUntil(Func<bool> done, string what, double seconds = 15)
    {
        // The limit is real time, not game time, because stepped frames can pass far faster than
        // the network answers.
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed.TotalSeconds > seconds)
            {
                throw new TimeoutException("still waiting for " + what);
            }

            Host.StepFrame();
            Thread.Sleep(5);
        }
    }

    protected static JsonElement SessionOf(string body) => JsonDocument.Parse(body).RootElement.GetProperty("session");

    protected static string TempFolder()
    {
        var folder = Path.Combine(Path.GetTempPath(), "hush-analytics-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return folder;
    }

    [GeneratedRegex("^[0-9a-f]{8}-[0-9a-f]{4}-4[0-9a-f]{3}-[89ab][0-9a-f]{3}-[0-9a-f]{12}$")]
    protected static partial Regex UuidV4();
}
