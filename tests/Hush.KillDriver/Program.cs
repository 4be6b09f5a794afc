using System.Globalization;

namespace Hush.KillDriver;

/// <summary>
/// Usage:
///   Hush.KillDriver drive [--kills N] [--seed S] [--max-ms M] [--data-dir DIR]
///   Hush.KillDriver play DIR SEED
/// "drive" kills N children at random moments and prints one JSON line of figures (exit 1 when a
/// check failed); "play" is the child: the game with its soak bot on DIR, printing "level L" each
/// time a won level's progress has been stored.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        try
        {
            return args.FirstOrDefault() switch
            {
                "play" when args.Length == 3 => GamePlayer.Play(args[1], int.Parse(args[2], CultureInfo.InvariantCulture)),
                "drive" => Drive(args[1..]),
                _ => Usage(),
            };
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine(e.Message);
            return Usage();
        }
    }

    private static int Drive(string[] args)
    {
        var settings = new KillSettings();
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            var value = args[i + 1];
            settings = args[i] switch
            {
                "--kills" => settings with { Kills = int.Parse(value, CultureInfo.InvariantCulture) },
                "--seed" => settings with { Seed = int.Parse(value, CultureInfo.InvariantCulture) },
                "--max-ms" => settings with { MaxMilliseconds = int.Parse(value, CultureInfo.InvariantCulture) },
                "--data-dir" => settings with { DataDirectory = value },
                _ => throw new FormatException("unknown option " + args[i]),
            };
        }

        var report = new KillRun(settings, Console.Error).Run();
        Console.WriteLine(report.ToJson().ToJsonString());
        return report.Failures.Count == 0 ? 0 : 1;
    }

    private static int Usage()
    {
        Console.Error.WriteLine("usage: Hush.KillDriver drive [--kills N] [--seed S] [--max-ms M] [--data-dir DIR] | play DIR SEED");
        return 2;
    }
}
