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

        var root = new RootCommand("Hush: a first-person horror game. Look, hide, and kill every monster before one reaches you.")
        {
            headless,
            frames,
            dataDir,
            seed,
            screenshot,
            deepLink,
            backend,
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
                DeepLink = parse.GetValue(deepLink),
                BackendUrl = parse.GetValue(backend),
            };
            return GameLauncher.Run(options);
        });

        return root.Parse(args).Invoke();
    }
}
