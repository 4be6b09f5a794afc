using System.CommandLine;
using Hush.Engine;
using Hush.Services;

namespace Hush;

public static class Program
{
    public static int Main(string[] args)
    {
        var headless = new Option<bool>("--headless") { Description = "Run without a window, stepping the game at 60 frames a second of game time." };
        var frames = new Option<int?>("--frames") { Description = "Step or draw this many frames, then quit." };
        var dataDir = new Option<DirectoryInfo?>("--data-dir") { Description = "Keep progress, settings and event logs in DIR instead of the user's data folder." };
        var seed = new Option<int>("--seed") { Description = "Seed every random source, so the same input gives the same run.", DefaultValueFactory = _ => 0 };
        var screenshot = new Option<FileInfo?>("--screenshot") { Description = "In the window: save a PNG of the last frame to FILE, then quit (with --frames, after N frames)." };
        var bench = new Option<bool>("--bench") { Description = "Play the busiest room in the window, 600 frames looking and 600 hiding (or --frames N in all), and print one JSON line of frame times and allocations; with --headless, time the game's frame step alone." };
        var benchItem = new Option<Hush.Items.Mode_e?>("--bench-item") { Description = "With --bench in the window: hold this item (Lamp, Gun, Fireball, FlameThrower, ...) in the room instead of the level's own." };
        var size = new Option<string?>("--size") { Description = "Open the window at WIDTHxHEIGHT screen units (540x1163 unless given; at least 270x480)." };
        size.Validators.Add(result =>
        {
            if (result.GetValueOrDefault<string?>() is { } text && WindowSize.Parse(text) is null)
            {
                result.AddError($"--size {text}: {WindowSize.Rule}");
            }
        });
        var deepLink = new Option<string?>("--deeplink") { Description = "Start as if installed from a campaign link: the attribution service's deferred deep link, as \"key=value,...\" (for example \"campaign_name=winter,site_id=42\")." };
        var backend = new Option<string?>("--backend") { Description = "Send play sessions to the games API at URL instead of the configured one (https, or http to this machine only)." };
        backend.Validators.Add(result =>
        {
            var url = result.GetValueOrDefault<string?>();
            if (url is not null && !BackendAddress.IsAllowed(url))
            {
                result.AddError($"--backend {url}: {BackendAddress.Rule}");
            }
        });

        var script = new Option<string?>("--script") { Description = "Play the script FILE (one command a line; see docs/automation.md) in the window, taking its screenshots, or headless with --headless; with --frames N, step at most N frames." };
        var soak = new Option<int?>("--soak") { Description = "Let a bot play LEVELS levels headless and print one JSON line of figures." };
        soak.Validators.Add(result =>
        {
            if (result.GetValueOrDefault<int?>() is <= 0)
            {
                result.AddError("--soak LEVELS: LEVELS must be 1 or more");
            }
        });

        var root = new RootCommand("Hush: a first-person horror game. Look, hide, and kill every monster before one reaches you.")
        {
            headless,
            frames,
            dataDir,
            seed,
            screenshot,
            bench,
            benchItem,
            size,
            deepLink,
            backend,
            script,
            soak,
        };

        root.SetAction(parse =>
        {
            var options = new LaunchOptions
            {
                Headless = parse.GetValue(headless),
                Frames = parse.GetValue(frames),
                DataDirectory = parse.GetValue(dataDir)?.FullName,
                Seed = parse.GetValue(seed),
                ScreenshotPath = parse.GetValue(screenshot)?.FullName,
                Bench = parse.GetValue(bench),
                BenchItem = parse.GetValue(benchItem),
                WindowSize = parse.GetValue(size) is { } text ? WindowSize.Parse(text) : null,
                DeepLink = parse.GetValue(deepLink),
                BackendUrl = parse.GetValue(backend),
                ScriptPath = parse.GetValue(script),
                SoakLevels = parse.GetValue(soak),
            };
            if ((options.ScriptPath is not null ? 1 : 0) + (options.SoakLevels is not null ? 1 : 0) + (options.Bench ? 1 : 0) > 1)
            {
                Console.Error.WriteLine("--script, --soak and --bench are one at a time");
                return Automation.ExitCodes.Usage;
            }

            if (options.SoakLevels is not null)
            {
                // The soak always runs headless: nothing opens a window or a browser.
                options = options with { Headless = true };
            }

            return GameLauncher.Run(options);
        });

        var parsed = root.Parse(args);
        if (parsed.Errors.Count > 0)
        {
            // A command line that cannot be read is a usage error, like a script line that cannot.
            foreach (var error in parsed.Errors)
            {
                Console.Error.WriteLine(error.Message);
            }

            return Automation.ExitCodes.Usage;
        }

        // The window host ends its loop on Ctrl+C and SIGTERM and runs the quit steps; the parser's
        // own handling of those signals would cut that short after two seconds.
        return parsed.Invoke(new InvocationConfiguration { ProcessTerminationTimeout = null });
    }
}
