using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json.Nodes;
using Hush.Engine;

namespace Hush.Automation;

/// <summary>
/// Reads a whole script before anything runs, so a malformed line stops it with its number and
/// nothing half done. One command a line; words are split on spaces, "double quotes" keep spaces
/// (with \" and \\ inside); a word starting with # starts a comment.
/// </summary>
public static class ScriptParser
{
    /// <summary>
    /// Used when a drag line gives no third argument. A duration that is written out must be above
    /// zero, and this default keeps to that rule.
    /// </summary>
    public const float DefaultDragSeconds = 0.25f;

    /// <summary>
    /// Serves only the unknown-command message; the switch in ParseLine decides what is accepted,
    /// so a new verb goes in both places.
    /// </summary>
    private const string Verbs = "pref, boot, wait, frames, click, press, release, drag, tap, key, background, foreground, quit, dump, inspect, expect, screenshot, autoplay";

    /// <summary>The commands in order, with a boot put before the first one that needs the game when the script has none. Throws <see cref="ScriptFailure"/> (usage).</summary>
    public static IReadOnlyList<ScriptCommand> Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var lines = text.Split('\n');
        var commands = new List<ScriptCommand>();
        for (var i = 0; i < lines.Length; i++)
        {
            // Numbers start at 1 and count blank and comment lines too. Trimming the carriage
            // return lets Windows line endings through.
            var tokens = Tokenize(lines[i].TrimEnd('\r'), i + 1);
            // A blank or comment line yields no tokens; skipping it guarantees ParseLine a t[0].
            if (tokens.Count > 0)
            {
                commands.Add(ParseLine(i + 1, tokens));
            }
        }

        return CheckOrder(commands);
    }

    /// <summary>
    /// Scans left to right; each pass of the outer loop skips one blank, stops at a comment or adds
    /// one word. The number only serves error messages.
    /// </summary>
    public static List<ScriptToken> Tokenize(string line, int number)
    {
        var tokens = new List<ScriptToken>();
        var i = 0;
        while (i < line.Length)
        {
            if (char.IsWhiteSpace(line[i]))
            {
                i++;
                continue;
            }

            // Tested only where a word starts, so a#b is one word, while a #b is the word a and a
            // comment. A word that begins with # must be quoted.
            if (line[i] == '#')
            {
                break;
            }

            if (line[i] == '"')
            {
                tokens.Add(new ScriptToken(ReadQuoted(line, ref i, number), Quoted: true));
                continue;
            }

            // A quote mark inside an unquoted word is an ordinary character: ab"c d" gives the two
            // words ab"c and d".
            var start = i;
            while (i < line.Length && !char.IsWhiteSpace(line[i]))
            {
                i++;
            }

            tokens.Add(new ScriptToken(line[start..i], Quoted: false));
        }

        return tokens;
    }

    /// <summary>
    /// Starts with i on the opening quote and leaves it just past the closing one, where Tokenize
    /// carries on. The text comes back without its quotes and escapes.
    /// </summary>
    private static string ReadQuoted(string line, ref int i, int number)
    {
        var text = new StringBuilder();
        i++;
        while (i < line.Length)
        {
            var c = line[i++];
            if (c == '"')
            {
                // Refuses "ab"c instead of splitting it in two. Here i is one past the zero-based
                // index of the quote, which makes it the quote's column counted from 1: 4 in this
                // example.
                if (i < line.Length && !char.IsWhiteSpace(line[i]))
                {
                    throw ScriptFailure.Usage(number, $"a space must follow the closing quote at column {i}");
                }

                return text.ToString();
            }

            // Before any other character the backslash stays as it is, so "a\b" keeps all three
            // characters. Taking the escaped character here keeps an escaped quote from reaching
            // the closing test above.
            if (c == '\\' && i < line.Length && line[i] is '"' or '\\')
            {
                c = line[i++];
            }

            text.Append(c);
        }

        throw ScriptFailure.Usage(number, "a quote is not closed");
    }

    /// <summary>
    /// Needs at least one token. Each case checks the word count before it indexes further, so a
    /// short line reports the expected form instead of an index error.
    /// </summary>
    private static ScriptCommand ParseLine(int line, List<ScriptToken> t)
    {
        // A quoted first word is never a verb: it becomes the empty string, matches no case and
        // ends in the default, which still shows the word as written.
        var verb = t[0].Quoted ? string.Empty : t[0].Text;
        switch (verb)
        {
            case "pref":
                return ParsePref(line, t);
            case "boot":
                Arity(line, t, 1, "boot");
                return new ScriptCommand(line, ScriptVerb.Boot);
            case "wait":
                Arity(line, t, 2, "wait SECONDS");
                return new ScriptCommand(line, ScriptVerb.Wait) { Seconds = Seconds(line, t[1], "SECONDS", allowZero: true) };
            case "frames":
                Arity(line, t, 2, "frames N");
                return new ScriptCommand(line, ScriptVerb.Frames) { Count = Count(line, t[1]) };
            case "click":
            case "press":
            case "release":
                Arity(line, t, 2, verb + " NAME");
                var kind = verb == "click" ? ScriptVerb.Click : verb == "press" ? ScriptVerb.Press : ScriptVerb.Release;
                return new ScriptCommand(line, kind) { Target = t[1].Text };
            case "drag":
                if (t.Count is not (3 or 4))
                {
                    throw Shape(line, "drag DX DY [SECONDS]");
                }

                return new ScriptCommand(line, ScriptVerb.Drag)
                {
                    Vector = new Vector2(Number(line, t[1], "DX"), Number(line, t[2], "DY")),
                    Seconds = t.Count == 4 ? Seconds(line, t[3], "SECONDS", allowZero: false) : DefaultDragSeconds,
                };
            case "tap":
                if (t.Count is not (1 or 3))
                {
                    throw Shape(line, "tap [X Y]");
                }

                // HasPoint is what tells "tap 0 0" from a bare "tap", since Vector is zero in
                // both.
                return t.Count == 1
                    ? new ScriptCommand(line, ScriptVerb.Tap)
                    : new ScriptCommand(line, ScriptVerb.Tap) { Vector = new Vector2(Number(line, t[1], "X"), Number(line, t[2], "Y")), HasPoint = true };
            case "key":
                Arity(line, t, 3, "key NAME down|up");
                return new ScriptCommand(line, ScriptVerb.Key) { Key = KeyName(line, t[1].Text), Down = Direction(line, t[2].Text) };
            case "background":
                Arity(line, t, 1, "background");
                return new ScriptCommand(line, ScriptVerb.Background);
            case "foreground":
                Arity(line, t, 1, "foreground");
                return new ScriptCommand(line, ScriptVerb.Foreground);
            case "quit":
                Arity(line, t, 1, "quit");
                return new ScriptCommand(line, ScriptVerb.Quit);
            case "dump":
                Arity(line, t, 1, "dump");
                return new ScriptCommand(line, ScriptVerb.Dump);
            case "inspect":
                Arity(line, t, 2, "inspect PATH");
                return new ScriptCommand(line, ScriptVerb.Inspect) { Target = t[1].Text };
            case "expect":
                Arity(line, t, 4, "expect QUERY OP VALUE");
                // Literal gets the whole token, not just its text, because quoting decides the
                // type of the value.
                return new ScriptCommand(line, ScriptVerb.Expect) { Target = t[1].Text, Op = Operator(line, t[2].Text), Expected = Literal(t[3]) };
            case "screenshot":
                Arity(line, t, 2, "screenshot FILE");
                return new ScriptCommand(line, ScriptVerb.Screenshot) { Target = t[1].Text };
            case "autoplay":
                Arity(line, t, 2, "autoplay SECONDS");
                return new ScriptCommand(line, ScriptVerb.Autoplay) { Seconds = Seconds(line, t[1], "SECONDS", allowZero: false) };
            default:
                throw ScriptFailure.Usage(line, $"unknown command \"{t[0].Text}\"; the commands are {Verbs}");
        }
    }

    /// <summary>
    /// Checks the value but keeps it as text. ScriptRunner.WritePref parses it again with the same
    /// number styles, so a style changed here must change there too.
    /// </summary>
    private static ScriptCommand ParsePref(int line, List<ScriptToken> t)
    {
        if (t.Count == 3 && t[1].Text == "delete")
        {
            return new ScriptCommand(line, ScriptVerb.PrefDelete) { Target = Key(line, t[2]) };
        }

        if (t.Count != 4)
        {
            throw Shape(line, "pref int|float|string|bool KEY VALUE, or pref delete KEY");
        }

        var kind = t[1].Text switch
        {
            "int" => PrefKind.Int,
            "float" => PrefKind.Float,
            "string" => PrefKind.String,
            "bool" => PrefKind.Bool,
            _ => throw ScriptFailure.Usage(line, $"pref takes int, float, string, bool or delete, not \"{t[1].Text}\""),
        };
        var key = Key(line, t[2]);
        var value = t[3].Text;
        // The invariant culture makes 0.5 read alike on every machine. An int allows only digits
        // and a leading sign, so 1.0 and 2147483648 both fail. NaN parses as a float, hence the
        // IsFinite test.
        var ok = kind switch
        {
            PrefKind.Int => int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _),
            PrefKind.Float => float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f),
            PrefKind.Bool => value is "true" or "false" or "1" or "0",
            _ => true,
        };
        if (!ok)
        {
            var wanted = kind switch
            {
                PrefKind.Int => "a whole number from -2147483648 to 2147483647",
                PrefKind.Float => "a finite number such as 0.5",
                _ => "true, false, 1 or 0",
            };
            throw ScriptFailure.Usage(line, $"pref {t[1].Text} {key}: \"{value}\" is not {wanted}");
        }

        return new ScriptCommand(line, ScriptVerb.Pref) { Target = key, PrefKind = kind, PrefValue = value };
    }

    /// <summary>Puts the boot in place and checks what may follow what.</summary>
    private static List<ScriptCommand> CheckOrder(List<ScriptCommand> commands)
    {
        // The first boot written in the script, or -1 if there is none.
        var boot = commands.FindIndex(c => c.Verb == ScriptVerb.Boot);
        var result = new List<ScriptCommand>(commands.Count + 1);
        var booted = false;
        var quitLine = 0;
        // Maps each name still pressed to the line of its press, for the messages below; names are
        // case-sensitive.
        var held = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            var isPref = c.Verb is ScriptVerb.Pref or ScriptVerb.PrefDelete;
            if (c.Verb == ScriptVerb.Boot)
            {
                // A boot is only inserted when the script has none, so boot is a valid index here.
                if (booted)
                {
                    throw ScriptFailure.Usage(c.Line, $"the game is already started (line {commands[boot].Line})");
                }

                booted = true;
            }
            else if (!booted && !isPref)
            {
                // A later boot makes this line misplaced. Otherwise boot is -1 and one is inserted
                // with this command's line number: "pref, wait" becomes "pref, boot, wait". A
                // script of pref lines alone gets no boot.
                if (boot > i)
                {
                    throw ScriptFailure.Usage(c.Line, $"only pref lines may come before boot (line {commands[boot].Line})");
                }

                result.Add(new ScriptCommand(c.Line, ScriptVerb.Boot) { Implicit = true });
                booted = true;
            }

            // A second quit is refused here too, as are pref lines after a quit.
            if (quitLine > 0 && c.Verb is not (ScriptVerb.Dump or ScriptVerb.Inspect or ScriptVerb.Expect))
            {
                throw ScriptFailure.Usage(c.Line, $"the game has quit (line {quitLine}); only dump, inspect and expect may follow");
            }

            switch (c.Verb)
            {
                case ScriptVerb.Quit:
                    quitLine = c.Line;
                    break;
                case ScriptVerb.Press when held.TryGetValue(c.Target, out var at):
                    throw ScriptFailure.Usage(c.Line, $"{c.Target} is already held (pressed on line {at})");
                case ScriptVerb.Press:
                    held[c.Target] = c.Line;
                    break;
                // Remove does the bookkeeping inside the guard: a held name is taken out, the
                // guard is then false, and the switch ends without a matching case.
                case ScriptVerb.Release when !held.Remove(c.Target):
                    throw ScriptFailure.Usage(c.Line, $"{c.Target} was not pressed: release follows a press of the same name");
                case ScriptVerb.Autoplay when held.Count > 0:
                    // The bot presses and lets go of the controls itself.
                    throw ScriptFailure.Usage(c.Line, $"autoplay while {held.Keys.First()} is held (pressed on line {held.Values.First()}); release it first");
            }

            result.Add(c);
        }

        return result;
    }

    private static void Arity(int line, List<ScriptToken> t, int count, string shape)
    {
        if (t.Count != count)
        {
            throw Shape(line, shape);
        }
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers write the throw and the compiler
    /// sees that their path ends.
    /// </summary>
    private static ScriptFailure Shape(int line, string shape) => ScriptFailure.Usage(line, $"expected \"{shape}\"");

    private static string Key(int line, ScriptToken token) =>
        token.Text.Length > 0 ? token.Text : throw ScriptFailure.Usage(line, "the preference key is empty");

    /// <summary>
    /// A sign, a decimal point and an exponent are allowed, so -1.5 and 1e2 (100) pass. A decimal
    /// comma fails, and so do NaN and infinity.
    /// </summary>
    private static float Number(int line, ScriptToken token, string what) =>
        float.TryParse(token.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)
            ? v
            : throw ScriptFailure.Usage(line, $"{what} must be a number, not \"{token.Text}\"");

    private static float Seconds(int line, ScriptToken token, string what, bool allowZero)
    {
        // Number has already refused NaN, so the comparisons below cover the rest. Zero passes for
        // wait but not for drag or autoplay.
        var v = Number(line, token, what);
        return v > 0f || (allowZero && v == 0f) ? v : throw ScriptFailure.Usage(line, $"{what} must be {(allowZero ? "0 or more" : "more than 0")}, not {token.Text}");
    }

    /// <summary>
    /// NumberStyles.None takes digits only: 0 passes, while -1, +1 and 1.5 fail, as does a number
    /// too large for an int.
    /// </summary>
    private static int Count(int line, ScriptToken token) =>
        int.TryParse(token.Text, NumberStyles.None, CultureInfo.InvariantCulture, out var n)
            ? n
            : throw ScriptFailure.Usage(line, $"N must be a whole number of 0 or more, not \"{token.Text}\"");

    private static Key KeyName(int line, string name)
    {
        // Enum.TryParse also reads numeric text, so the digit test keeps "13" from passing as a
        // key. The full name of None is needed because Key alone in an expression means the method
        // above.
        if (name.Length > 0 && !char.IsDigit(name[0]) && Enum.TryParse<Key>(name, ignoreCase: true, out var key) && key != Hush.Engine.Key.None)
        {
            return key;
        }

        var names = string.Join(", ", Enum.GetNames<Key>().Where(n => n != nameof(Hush.Engine.Key.None)));
        throw ScriptFailure.Usage(line, $"unknown key \"{name}\"; the keys are {names}");
    }

    private static bool Direction(int line, string word) => word switch
    {
        "down" => true,
        "up" => false,
        _ => throw ScriptFailure.Usage(line, $"a key goes down or up, not \"{word}\""),
    };

    /// <summary>
    /// ScriptRunner.OpText turns these values back into signs, so a new comparison needs an arm in
    /// both.
    /// </summary>
    private static CompareOp Operator(int line, string op) => op switch
    {
        "==" => CompareOp.Equal,
        "!=" => CompareOp.NotEqual,
        "<" => CompareOp.Less,
        "<=" => CompareOp.LessOrEqual,
        ">" => CompareOp.Greater,
        ">=" => CompareOp.GreaterOrEqual,
        _ => throw ScriptFailure.Usage(line, $"unknown comparison \"{op}\"; use ==, !=, <, <=, > or >="),
    };

    /// <summary>null, true, false and numbers as such; anything else, and anything quoted, as text.</summary>
    private static JsonNode? Literal(ScriptToken token)
    {
        // A quoted "5" is therefore text, and ordering it with < fails because SnapshotQuery
        // orders only numbers.
        if (token.Quoted)
        {
            return JsonValue.Create(token.Text);
        }

        // The words are case-sensitive, so True becomes text. NaN and numbers beyond the range of
        // a double become text as well.
        return token.Text switch
        {
            "null" => null,
            "true" => JsonValue.Create(true),
            "false" => JsonValue.Create(false),
            _ => double.TryParse(token.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d)
                ? JsonValue.Create(d)
                : JsonValue.Create(token.Text),
        };
    }
}
