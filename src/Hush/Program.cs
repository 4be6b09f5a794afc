/*
 * Turns the command line into a LaunchOptions and hands it to GameLauncher.Run, whose result
 * becomes the process's exit code. Main declares the options, some with validators that judge one
 * value each, then parses. Parse errors end the run with the usage code before anything is
 * launched; otherwise Invoke runs the root action, which checks the rules that span several
 * options, fills in the options object and launches. A new option needs three places: its
 * declaration, the root command's list and the read in the action.
 */
using System.CommandLine;
using Hush.Engine;
using Hush.Items;
using Hush.Services.Requests;

namespace Hush;

public static class Program
{
    public static int Main(string[] args)
    {
        // Stores the time stamp that StartupTimes.Mark later subtracts; with other work ahead of
        // it, the marks would read too short by that work's length.
        StartupTimes.MainStarted();
        var headless = new Option<bool>("--headless") { Description = "Run without a window, stepping the game at 60 frames a second of game time." };
        // Nullable, so "not given" stays apart from a number and the run that reads it can fill in
        // its own default. The headless bench splits the figure between its two phases: 600 gives
        // 300 frames looking and 300 hiding, and 1 still gives one of each.
        var frames = new Option<int?>("--frames") { HelpName = "N", Description = "Step or draw this many frames, then quit." };
        var dataDir = new Option<DirectoryInfo?>("--data-dir") { HelpName = "DIR", Description = "Keep progress, settings, event logs and hush.log in DIR instead of the user's folders." };
        // The factory supplies 0, so the action cannot tell a run without --seed from one with
        // --seed 0.
        var seed = new Option<int>("--seed") { HelpName = "SEED", Description = "Seed every random source, so the same input gives the same run.", DefaultValueFactory = _ => 0 };
        var screenshot = new Option<FileInfo?>("--screenshot") { HelpName = "FILE", Description = "In the window: save a PNG of the last frame to FILE, then quit (with --frames, after N frames)." };
        var bench = new Option<bool>("--bench") { Description = "Play the busiest room in the window, 600 frames looking and 600 hiding (or --frames N in all), and print one JSON line of frame times and allocations; with --headless, time the game's frame step alone." };
        var benchItem = new Option<string?>("--bench-item") { Description = "With --bench: hold the item MODE through the bench (Classic, Lamp, Candle, ...) instead of the level's own." };
        var benchTurning = new Option<bool>("--bench-turning") { Description = "With --bench: play the busiest room you turn in (four screens, the live view) instead of the busiest ordinary room." };
        var benchSplit = new Option<bool>("--bench-split") { Description = "With --bench in the window: add each phase's time split by stage (step, scene, post, interface, swap), waiting for the GPU at each stage's end." };
        var quality = new Option<string?>("--quality") { Description = "In the window: draw the 3D picture at full size, balanced (3/4), fast (1/2) or auto (lowered while frames miss 1/60 s), instead of the setting (the game) or full (--bench, --script)." };
        quality.Validators.Add(result =>
        {
            // A missing option yields null and passes. The action converts the text again with the
            // same ParseQuality, so what gets past here also converts there; keep both on the one
            // method.
            if (result.GetValueOrDefault<string?>() is { } text && ParseQuality(text) is null)
            {
                result.AddError($"--quality {text}: one of auto, full, balanced, fast");
            }
        });
        var size = new Option<string?>("--size") { HelpName = "WIDTHxHEIGHT", Description = "Open the window at WIDTHxHEIGHT screen units (540x1163 unless given; at least 270x480)." };
        size.Validators.Add(result =>
        {
            // Parse gives null for anything but two whole numbers in range: "540x1163" splits into
            // 540 and 1163, while "540" has only one part and "540x-1" carries a sign, so both are
            // refused.
            if (result.GetValueOrDefault<string?>() is { } text && WindowSize.Parse(text) is null)
            {
                result.AddError($"--size {text}: {WindowSize.Rule}");
            }
        });
        var deepLink = new Option<string?>("--deeplink") { HelpName = "LINK", Description = "Start as if installed from a campaign link: the attribution service's deferred deep link, as \"key=value,...\" (for example \"campaign_name=winter,site_id=42\")." };
        var backend = new Option<string?>("--backend") { HelpName = "URL", Description = "Send play sessions to the games API at URL instead of the configured one (https, or http to this machine only)." };
        backend.Validators.Add(result =>
        {
            var url = result.GetValueOrDefault<string?>();
            // Judged while parsing, so a refused address stops the run before the launch; without
            // the option, the null goes on to LaunchOptions.
            if (url is not null && !BackendAddress.IsAllowed(url))
            {
                result.AddError($"--backend {url}: {BackendAddress.Rule}");
            }
        });

        var language = new Option<string?>("--language") { Description = "Show the interface in LANGUAGE for this run without storing it: a table's code (EN, FR, DE, ES, IT, PT, RU) or PSEUDO, which marks every text that bypasses the translations." };
        var fps = new Option<int?>("--fps") { HelpName = "N", Description = "Hold the window to N frames a second, whatever vsync does (the settings' choice otherwise: the monitor's rate by default)." };
        fps.Validators.Add(result =>
        {
            // A null int? does not match this pattern, so leaving the option out passes; 0 and -5
            // are refused and 1 is the smallest accepted.
            if (result.GetValueOrDefault<int?>() is <= 0)
            {
                result.AddError("--fps N: N must be 1 or more (the settings window also offers unlimited)");
            }
        });
        var script = new Option<string?>("--script") { HelpName = "FILE", Description = "Play the script FILE (one command a line; see docs/automation.md) in the window, taking its screenshots, or headless with --headless; with --frames N, step at most N frames." };
        var soak = new Option<int?>("--soak") { HelpName = "LEVELS", Description = "Let a bot play LEVELS levels headless and print one JSON line of figures." };
        soak.Validators.Add(result =>
        {
            // Null passes as it does for --fps, so a SoakLevels that is set is at least 1.
            if (result.GetValueOrDefault<int?>() is <= 0)
            {
                result.AddError("--soak LEVELS: LEVELS must be 1 or more");
            }
        });

        var fullscreen = new Option<bool>("--fullscreen") { Description = "Open the window borderless fullscreen (F11 or Alt+Enter toggles it while playing)." };
        var windowed = new Option<bool>("--windowed") { Description = "Open the window windowed, whatever the last run did." };
        var loseShare = new Option<float>("--lose-share") { Description = "With --soak: the share of levels (0 to 1) the bot plays carelessly so as to lose them, which soaks the lose path; 0 by default." };
        loseShare.Validators.Add(result =>
        {
            // The var pattern always matches and only names the value. NaN needs its own test
            // because both comparisons are false for it and would let it through; 0 and 1
            // themselves pass.
            if (result.GetValueOrDefault<float>() is var share && (float.IsNaN(share) || share < 0f || share > 1f))
            {
                result.AddError("--lose-share SHARE: SHARE must be from 0 to 1");
            }
        });

        // The parser knows an option only once it is on the root command: one declared above but
        // left out of this list would be reported as unrecognised.
        var root = new RootCommand("Hush: a first-person horror game. Look, hide, and kill every monster before one reaches you.")
        {
            headless,
            frames,
            dataDir,
            seed,
            screenshot,
            bench,
            benchItem,
            benchSplit,
            benchTurning,
            quality,
            size,
            deepLink,
            backend,
            language,
            fps,
            script,
            soak,
            fullscreen,
            windowed,
            loseShare,
        };

        // Our own --version: the name, the version and the build's commit.
        for (var i = root.Options.Count - 1; i >= 0; i--)
        {
            // The loop walks from the end so that RemoveAt shifts only entries already visited.
            // The built-in option has to go before the one below is added, or two options would
            // claim --version.
            if (root.Options[i] is VersionOption)
            {
                root.Options.RemoveAt(i);
            }
        }

        var version = new Option<bool>("--version") { Description = "Print the version and the build's commit, then quit." };
        root.Options.Add(version);

        root.SetAction(parse =>
        {
            // Tested ahead of the combination checks, so --version wins over conflicting flags as
            // long as the line parsed.
            if (parse.GetValue(version))
            {
                Console.WriteLine(CommandLine.VersionLine(ApplicationShell.ReadVersion(typeof(Program).Assembly)));
                return 0;
            }

            // Neither flag leaves Fullscreen null below, and one gives true or false. Both
            // together would come out as true without a word, hence the refusal.
            if (parse.GetValue(fullscreen) && parse.GetValue(windowed))
            {
                Console.Error.WriteLine("--fullscreen and --windowed are one at a time" + CommandLine.HelpPointer);
                return Automation.ExitCodes.Usage;
            }

            var itemName = parse.GetValue(benchItem);
            Mode_e? item = null;
            if (itemName is not null)
            {
                // Names match in any case, so "lamp" is read as Lamp. Text starting with a digit
                // or sign, or holding a comma, gives null, because Enum.TryParse would otherwise
                // take it as a number or a combination. Without --bench-item, the item stays null
                // and the level keeps its own.
                if (Automation.BenchItems.Parse(itemName) is not { } parsed)
                {
                    Console.Error.WriteLine($"--bench-item {itemName}: not an item; the items are {string.Join(", ", Enum.GetNames<Mode_e>())}");
                    return Automation.ExitCodes.Usage;
                }

                item = parsed;
            }

            // From here on the code works with this object, not the parse result. FullName fixes
            // the data and screenshot paths against the current directory, while the script path
            // goes on as typed. The language is upper-cased, so "fr" becomes "FR".
            var options = new LaunchOptions
            {
                Headless = parse.GetValue(headless),
                Frames = parse.GetValue(frames),
                DataDirectory = parse.GetValue(dataDir)?.FullName,
                Seed = parse.GetValue(seed),
                ScreenshotPath = parse.GetValue(screenshot)?.FullName,
                Bench = parse.GetValue(bench),
                BenchItem = item,
                BenchSplit = parse.GetValue(benchSplit),
                BenchTurning = parse.GetValue(benchTurning),
                Quality = parse.GetValue(quality) is { } q ? ParseQuality(q) : null,
                WindowSize = parse.GetValue(size) is { } text ? WindowSize.Parse(text) : null,
                DeepLink = parse.GetValue(deepLink),
                BackendUrl = parse.GetValue(backend),
                Language = parse.GetValue(language)?.ToUpperInvariant(),
                FrameRate = parse.GetValue(fps),
                ScriptPath = parse.GetValue(script),
                SoakLevels = parse.GetValue(soak),
                Fullscreen = parse.GetValue(fullscreen) ? true : parse.GetValue(windowed) ? false : null,
                SoakLoseShare = parse.GetValue(loseShare),
            };
            // Counts the kinds of run asked for: --script with --bench gives 1 + 0 + 1 = 2 and is
            // refused, while one alone gives 1. AutomationLauncher tests script, then soak, then
            // falls to the bench, so a second kind would be dropped silently.
            if ((options.ScriptPath is not null ? 1 : 0) + (options.SoakLevels is not null ? 1 : 0) + (options.Bench ? 1 : 0) > 1)
            {
                Console.Error.WriteLine("--script, --soak and --bench are one at a time" + CommandLine.HelpPointer);
                return Automation.ExitCodes.Usage;
            }

            // These only shape a bench, so without --bench they are refused rather than silently
            // ignored.
            if ((options.BenchItem is not null || options.BenchSplit || options.BenchTurning) && !options.Bench)
            {
                Console.Error.WriteLine("--bench-item, --bench-split and --bench-turning go with --bench" + CommandLine.HelpPointer);
                return Automation.ExitCodes.Usage;
            }

            if (options.SoakLevels is not null)
            {
                // The soak always runs headless: nothing opens a window or a browser.
                options = options with { Headless = true };
            }

            return GameLauncher.Run(options);
        });

        // Parsing runs the validators but not the action, so the errors can all be listed together
        // before anything is launched.
        var parsed = root.Parse(args);
        if (parsed.Errors.Count > 0)
        {
            // A command line that cannot be read is a usage error, like a script line that cannot.
            foreach (var error in parsed.Errors)
            {
                Console.Error.WriteLine(CommandLine.Plain(error.Message));
            }

            Console.Error.WriteLine(CommandLine.HelpPointer.TrimStart());

            return Automation.ExitCodes.Usage;
        }

        // The window host ends its loop on Ctrl+C and SIGTERM and runs the quit steps; the parser's
        // own handling of those signals would cut that short after two seconds.
        return parsed.Invoke(new InvocationConfiguration { ProcessTerminationTimeout = null });
    }

    /// <summary>
    /// The first-letter test refuses "2" or "-1", which Enum.TryParse would accept as numbers, and
    /// IsDefined refuses a result that matches no member. Case is ignored, so "Fast" and "fast"
    /// read alike. Null means the text is no quality, which the validator turns into an error.
    /// </summary>
    private static Engine.RaylibBackend.Rendering.RenderQuality? ParseQuality(string text) =>
        !string.IsNullOrEmpty(text) && char.IsLetter(text[0]) && Enum.TryParse<Engine.RaylibBackend.Rendering.RenderQuality>(text, ignoreCase: true, out var q) && Enum.IsDefined(q) ? q : null;
}
