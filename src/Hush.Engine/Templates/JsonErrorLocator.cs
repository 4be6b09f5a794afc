using System.Text.Json;

namespace Hush.Engine;

/// <summary>Finds where a malformed JSON text breaks, as a JSON path and a line and column.</summary>
internal static class JsonErrorLocator
{
    public static readonly JsonReaderOptions ReaderOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>Null when the text is well formed; else the path of the value being read when it broke, and the reader's message with line and column.</summary>
    public static (string Path, string Message)? Locate(ReadOnlySpan<byte> utf8)
    {
        if (utf8.StartsWith("\uFEFF"u8))
        {
            utf8 = utf8[3..];
        }

        var reader = new Utf8JsonReader(utf8, ReaderOptions);
        var frames = new List<Frame>();
        try
        {
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.PropertyName:
                        frames[^1].Property = reader.GetString();
                        break;
                    case JsonTokenType.StartObject:
                    case JsonTokenType.StartArray:
                        CountElement(frames);
                        frames.Add(new Frame(reader.TokenType == JsonTokenType.StartArray));
                        break;
                    case JsonTokenType.EndObject:
                    case JsonTokenType.EndArray:
                        frames.RemoveAt(frames.Count - 1);
                        break;
                    default:
                        CountElement(frames);
                        break;
                }
            }

            return null;
        }
        catch (JsonException e)
        {
            var line = (e.LineNumber ?? 0) + 1;
            var column = (e.BytePositionInLine ?? 0) + 1;
            return (PathOf(frames), $"malformed JSON at line {line}, column {column}: {FirstSentence(e.Message)}");
        }
    }

    private static void CountElement(List<Frame> frames)
    {
        if (frames.Count > 0 && frames[^1].IsArray)
        {
            frames[^1].Count++;
        }
    }

    private static string PathOf(List<Frame> frames)
    {
        var path = JsonPaths.Root;
        foreach (var f in frames)
        {
            if (f.IsArray)
            {
                path = JsonPaths.Index(path, Math.Max(0, f.Count - 1));
            }
            else if (f.Property is not null)
            {
                path = JsonPaths.Property(path, f.Property);
            }
        }

        return path;
    }

    private static string FirstSentence(string message)
    {
        // The reader's message repeats the position it already gave; keep the sentence that says what broke.
        var cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return (cut > 0 ? message[..cut] : message).TrimEnd();
    }

    private sealed class Frame(bool isArray)
    {
        public bool IsArray { get; } = isArray;

        public int Count { get; set; }

        public string? Property { get; set; }
    }
}
