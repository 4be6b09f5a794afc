using System.Text;
using System.Xml;

namespace Hush.Tools.Manifest;

/// <summary>
/// Reads a manifest keeping its layout, and writes it back in the same encoding, byte-order mark and
/// line endings, through a temporary file beside it that then replaces it, so a failed write never
/// leaves a half-written manifest behind.
/// </summary>
internal static class ManifestFile
{
    public static XmlDocument Parse(byte[] bytes)
    {
        var document = new XmlDocument { PreserveWhitespace = true, XmlResolver = null };
        using var stream = new MemoryStream(bytes, writable: false);
        using var reader = XmlReader.Create(stream);
        document.Load(reader);
        return document;
    }

    public static void Save(XmlDocument document, string path, byte[] original)
    {
        var settings = new XmlWriterSettings
        {
            Encoding = EncodingOf(document, original),
            NewLineChars = UsesCrLf(original) ? "\r\n" : "\n",
            NewLineHandling = NewLineHandling.Replace,
            OmitXmlDeclaration = document.FirstChild is not XmlDeclaration,
        };

        var folder = Path.GetDirectoryName(path)!;
        var temporary = Path.Combine(folder, "." + Path.GetFileName(path) + "." + Path.GetRandomFileName() + ".tmp");
        try
        {
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write))
            using (var writer = XmlWriter.Create(stream, settings))
            {
                document.Save(writer);
            }

            if (!OperatingSystem.IsWindows())
            {
                File.SetUnixFileMode(temporary, File.GetUnixFileMode(path));
            }

            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            File.Delete(temporary);
            throw;
        }
    }

    private static Encoding EncodingOf(XmlDocument document, byte[] original)
    {
        var declared = (document.FirstChild as XmlDeclaration)?.Encoding;
        if (!string.IsNullOrEmpty(declared) && !declared.Equals("utf-8", StringComparison.OrdinalIgnoreCase))
        {
            return Encoding.GetEncoding(declared);
        }

        var hasBom = original.Length >= 3 && original[0] == 0xEF && original[1] == 0xBB && original[2] == 0xBF;
        return new UTF8Encoding(hasBom);
    }

    private static bool UsesCrLf(byte[] original) =>
        original.AsSpan().IndexOf("\r\n"u8) >= 0;
}
