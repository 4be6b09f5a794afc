using System.Text;
using System.Xml;
using Hush.Engine;

namespace Hush.Tools.Manifest;

/// <summary>
/// Writes a manifest back: its original text with only the edit spliced in, or, for an edit that
/// cannot be spliced, the whole document in the same encoding, byte-order mark and line endings.
/// The bytes go to a temporary file beside it that then replaces it, so a failed write never
/// leaves a half-written manifest behind.
/// </summary>
internal static class ManifestFile
{
    public static void Save(ManifestSource source, string path)
    {
        var spliced = ManifestSplice.Apply(source);
        if (spliced == null)
        {
            Log.Warning($"{path}: the edit could not be kept to its own lines; the whole file is written anew");
        }

        Write(path, spliced != null ? source.Encode(spliced) : Serialize(source));
    }

    private static byte[] Serialize(ManifestSource source)
    {
        var document = source.Document;
        var settings = new XmlWriterSettings
        {
            Encoding = source.Encoding is UTF8Encoding ? new UTF8Encoding(source.Preamble.Length > 0) : source.Encoding,
            NewLineChars = source.Text.Contains("\r\n", StringComparison.Ordinal) ? "\r\n" : "\n",
            NewLineHandling = NewLineHandling.Replace,
            OmitXmlDeclaration = document.FirstChild is not XmlDeclaration,
        };

        using var stream = new MemoryStream();
        using (var writer = XmlWriter.Create(stream, settings))
        {
            document.Save(writer);
        }

        return stream.ToArray();
    }

    private static void Write(string path, byte[] bytes)
    {
        var folder = Path.GetDirectoryName(path)!;
        var temporary = Path.Combine(folder, "." + Path.GetFileName(path) + "." + Path.GetRandomFileName() + ".tmp");
        try
        {
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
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
}
