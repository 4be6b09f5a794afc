using System.Globalization;
using Hush.Engine;

namespace Hush.StoreProbe;

/// <summary>
/// Usage: Hush.StoreProbe FILE FIRST COUNT. Opens the store at FILE, then for each n from FIRST
/// writes "n{n}" = n and "s{n}" = "value {n}" and prints n once both writes have returned.
/// Prints "opening" just before opening, so a caller can kill it while the file is being set up.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 3)
        {
            Console.Error.WriteLine("usage: Hush.StoreProbe FILE FIRST COUNT");
            return 2;
        }

        var first = int.Parse(args[1], CultureInfo.InvariantCulture);
        var count = int.Parse(args[2], CultureInfo.InvariantCulture);
        Console.WriteLine("opening");
        using var store = PreferenceFile.Open(args[0]);
        for (var n = first; n < first + count; n++)
        {
            store.SetInt(Key(n), n);
            store.SetString(TextKey(n), Text(n));
            Console.WriteLine(n.ToString(CultureInfo.InvariantCulture));
        }

        return 0;
    }

    public static string Key(int n) => "n" + n.ToString(CultureInfo.InvariantCulture);

    public static string TextKey(int n) => "s" + n.ToString(CultureInfo.InvariantCulture);

    public static string Text(int n) => "value " + n.ToString(CultureInfo.InvariantCulture);
}
