using System.Security.Cryptography;
using System.Text;

namespace Hush.Backend;

/// <summary>
/// The dashboard's secret. Only its SHA-256 is kept on disk (owner-only file); the token itself is
/// printed once, when it is made at first start. --token sets one for the run instead (what
/// several API processes behind one load balancer share).
/// </summary>
public sealed class DashboardToken
{
    public const string Cookie = "hush_dashboard";

    private readonly byte[] _hash;

    private DashboardToken(byte[] hash) => _hash = hash;

    public static DashboardToken Load(BackendSettings settings, ILogger log)
    {
        if (settings.Token is { } given)
        {
            return new DashboardToken(Hash(given));
        }

        var file = settings.TokenFile;
        if (File.Exists(file) && ReadHash(file) is { } stored)
        {
            return new DashboardToken(stored);
        }

        var token = Convert.ToBase64String(RandomNumberGenerator.GetBytes(24)).Replace('+', '-').Replace('/', '_');
        var hash = Hash(token);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        using (var writer = new StreamWriter(file, Encoding.ASCII, options))
        {
            writer.WriteLine(Convert.ToHexString(hash));
        }

        // Shown once on the console; the file keeps only the hash, so a lost token is replaced by deleting it.
        Console.WriteLine("Dashboard token (shown only now; its hash is kept in " + file + "): " + token);
        log.LogInformation("Made a new dashboard token; its hash is in {File}", file);
        return new DashboardToken(hash);
    }

    public bool Accepts(string? candidate) =>
        !string.IsNullOrEmpty(candidate) && CryptographicOperations.FixedTimeEquals(Hash(candidate), _hash);

    private static byte[]? ReadHash(string file)
    {
        var text = File.ReadAllText(file).Trim();
        return text.Length == 64 && text.All(Uri.IsHexDigit) ? Convert.FromHexString(text) : null;
    }

    private static byte[] Hash(string text) => SHA256.HashData(Encoding.UTF8.GetBytes(text));
}
