/*
 * Turns JSON into template values by dispatching on the type of the field to be set, not on the
 * shape of the JSON. Read is the centre: it picks a reader for scalars, maths types, references,
 * resources, lists or plain objects, and the last two call back into Read for each item or member.
 * Problems go to the shared parser together with the path of the value, and reading carries on
 * past them, so one pass can report several. A null result means no usable value, while an
 * accepted JSON null is a value of its own.
 */
using System.Numerics;
using System.Text.Json;

namespace Hush.Engine;

/// <summary>Turns the JSON written for a field into a value of the field's type, or a fault.</summary>
internal sealed class ValueReader(TemplateParser parser)
{
    /// <summary>
    /// Caps the names listed in a fault; with 13 known names, the first 12 are shown followed by ",
    /// ...".
    /// </summary>
    private const int MaxNamesShown = 12;

    /// <summary>
    /// The order of the tests is part of the rules: null is settled first, then the types with
    /// their own notation, and the plain object test comes last as the broadest. A new special type
    /// must be tested before it.
    /// </summary>
    public TemplateValue? Read(Type type, JsonElement value, string path)
    {
        // Unwrapped before the null test below, because Nullable<T> is itself a value type and its
        // null would be rejected there. For int?, null gives the null constant and 5 is read as an
        // int.
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying is not null)
        {
            return value.ValueKind == JsonValueKind.Null ? ConstantValue.Null : Read(underlying, value, path);
        }

        if (value.ValueKind == JsonValueKind.Null)
        {
            return type.IsValueType ? Expected(type, value, path) : ConstantValue.Null;
        }

        if (type == typeof(string))
        {
            return value.ValueKind == JsonValueKind.String ? new ConstantValue(value.GetString()) : Expected(type, value, path);
        }

        if (type == typeof(bool))
        {
            return value.ValueKind is JsonValueKind.True or JsonValueKind.False ? new ConstantValue(value.GetBoolean()) : Expected(type, value, path);
        }

        if (type.IsEnum)
        {
            return ReadEnum(type, value, path);
        }

        if (IsNumber(type))
        {
            return ReadNumber(type, value, path);
        }

        // These have their own notation, arrays or a colour string, and the System.Numerics ones
        // would be refused by IsPlain because of their namespace.
        if (type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4) || type == typeof(Quaternion) || type == typeof(Color))
        {
            return ReadMathValue(type, value, path);
        }

        if (IsReferenceType(type))
        {
            return ReadReference(type, value, path);
        }

        if (Resources.CanLoad(type))
        {
            return ReadResource(type, value, path);
        }

        // Jagged arrays work through the recursion: for int[][] the element type is int[], which
        // comes back here for each item.
        if (type.IsArray && type.GetArrayRank() == 1)
        {
            var items = ReadItems(type.GetElementType()!, value, path);
            return items is null ? null : new ArrayValue(type.GetElementType()!, items);
        }

        if (ListTypeOf(type) is { } listType)
        {
            var items = ReadItems(listType.GetGenericArguments()[0], value, path);
            return items is null ? null : new ListValue(listType, items);
        }

        if (IsPlain(type))
        {
            return ReadPlainObject(type, value, path);
        }

        parser.Fault(path, $"a field of type {TypeName(type)} cannot be set from content");
        return null;
    }

    /// <summary>The members of a plain object or a component written as a JSON object of names and values.</summary>
    public List<TemplateField> ReadMembers(Type type, JsonElement value, string path)
    {
        // Holds just the members that could be read. The list is returned even after faults, so a
        // caller that needs all or nothing must compare the parser's fault count, as
        // ReadPlainObject does.
        var fields = new List<TemplateField>();
        if (value.ValueKind != JsonValueKind.Object)
        {
            parser.Fault(path, $"expected an object of {type.Name}'s fields, got {JsonPaths.Quote(value)}");
            return fields;
        }

        // No list of allowed keys is given, since names are looked up among the type's members in
        // the loop below.
        parser.CheckKeys(value, path, allowed: null);
        var members = TypeMembers.Of(type);
        foreach (var property in value.EnumerateObject())
        {
            var memberPath = JsonPaths.Property(path, property.Name);
            var member = members.Find(property.Name);
            if (member is null)
            {
                var known = members.Names.Order(StringComparer.Ordinal).ToList();
                // Suggests the nearest name at most two edits away, so "sped" finds "speed" at
                // distance 1. Since the names are sorted, a tie goes to the first in ordinal
                // order; with no near name, MinBy yields null and the known names are listed
                // instead.
                var near = known.Where(n => Distance(n, property.Name) <= 2).MinBy(n => Distance(n, property.Name));
                var hint = near is not null ? $"did you mean \"{near}\"?"
                    : known.Count == 0 ? "it has none that content can set"
                    : "known: " + string.Join(", ", known.Take(MaxNamesShown)) + (known.Count > MaxNamesShown ? ", ..." : string.Empty);
                parser.Fault(memberPath, $"unknown field \"{property.Name}\" on {type.Name} ({hint})");
                continue;
            }

            if (member.IsReadOnly)
            {
                parser.Fault(memberPath, $"{type.Name}.{member.Name} is read-only");
                continue;
            }

            var read = Read(member.Type, property.Value, memberPath);
            if (read is not null)
            {
                fields.Add(new TemplateField(member, read, memberPath));
            }
        }

        return fields;
    }

    private TemplateValue? ReadNumber(Type type, JsonElement value, string path)
    {
        if (value.ValueKind != JsonValueKind.Number)
        {
            return Expected(type, value, path);
        }

        // Each arm boxes exactly the field's own type, so a float field gets a float and not a
        // double. The TryGet calls return false for an out-of-range or fractional integer, such as
        // 300 or 1.5 for a byte. A float is checked after narrowing, because 1e39 fits a double
        // but becomes infinity as a float.
        object? number = Type.GetTypeCode(type) switch
        {
            TypeCode.Single => value.TryGetDouble(out var d) && float.IsFinite((float)d) ? (float)d : null,
            TypeCode.Double => value.TryGetDouble(out var d) && double.IsFinite(d) ? d : null,
            TypeCode.Decimal => value.TryGetDecimal(out var m) ? m : null,
            TypeCode.Int32 => value.TryGetInt32(out var i) ? i : null,
            TypeCode.Int64 => value.TryGetInt64(out var l) ? l : null,
            TypeCode.Int16 => value.TryGetInt16(out var s) ? s : null,
            TypeCode.Byte => value.TryGetByte(out var b) ? b : null,
            TypeCode.SByte => value.TryGetSByte(out var sb) ? sb : null,
            TypeCode.UInt16 => value.TryGetUInt16(out var us) ? us : null,
            TypeCode.UInt32 => value.TryGetUInt32(out var ui) ? ui : null,
            TypeCode.UInt64 => value.TryGetUInt64(out var ul) ? ul : null,
            _ => null,
        };
        if (number is null)
        {
            // Tells a wrong size from a wrong kind. 300 for a byte is whole, so the text says "an
            // integer within the range of Byte"; 1.5 gets just "an integer".
            var whole = value.TryGetDouble(out var d) && Math.Floor(d) == d;
            var range = whole || Describe(type) == "a number" ? $" within the range of {TypeName(type)}" : string.Empty;
            parser.Fault(path, $"expected {Describe(type)}{range}, got {JsonPaths.Quote(value)}");
            return null;
        }

        return new ConstantValue(number);
    }

    private TemplateValue? ReadEnum(Type type, JsonElement value, string path)
    {
        var names = Enum.GetNames(type);
        if (value.ValueKind == JsonValueKind.String)
        {
            var text = value.GetString()!;
            var parts = text.Split(',', StringSplitOptions.TrimEntries);
            var flags = type.IsDefined(typeof(FlagsAttribute), inherit: false);
            // Names must match case exactly, and a comma list such as "A, B" is accepted only on a
            // [Flags] enum. Checking the names first also keeps out numeric text such as "3",
            // which Enum.Parse would accept.
            if ((parts.Length == 1 || flags) && parts.All(p => names.Contains(p, StringComparer.Ordinal)))
            {
                return new ConstantValue(Enum.Parse(type, text));
            }
        }

        var shown = string.Join(", ", names.Take(MaxNamesShown)) + (names.Length > MaxNamesShown ? ", ..." : string.Empty);
        parser.Fault(path, $"expected a name of {type.Name} ({shown}), got {JsonPaths.Quote(value)}");
        return null;
    }

    private TemplateValue? ReadMathValue(Type type, JsonElement value, string path)
    {
        if (type == typeof(Color))
        {
            // A string that does not parse falls through to ReadFloats, which returns null for
            // anything but an array, so it ends in the same fault as other bad input.
            if (value.ValueKind == JsonValueKind.String && Color.TryParseHtml(value.GetString(), out var parsed))
            {
                return new ConstantValue(parsed);
            }

            var rgba = ReadFloats(value, 3, 4);
            // Alpha is 1 when only three numbers are given.
            return rgba is null ? Expected(type, value, path) : new ConstantValue(new Color(rgba[0], rgba[1], rgba[2], rgba.Length == 4 ? rgba[3] : 1f));
        }

        if (type == typeof(Quaternion))
        {
            // The count decides the meaning: three numbers are Euler angles in degrees, four are
            // x, y, z, w scaled to unit length, so [0, 0, 0, 2] becomes [0, 0, 0, 1].
            var q = ReadFloats(value, 3, 4);
            return q is null ? Expected(type, value, path)
                : new ConstantValue(q.Length == 3 ? Rotations.Euler(q[0], q[1], q[2]) : Quaternion.Normalize(new Quaternion(q[0], q[1], q[2], q[3])));
        }

        var n = type == typeof(Vector2) ? 2 : type == typeof(Vector3) ? 3 : 4;
        // The same minimum and maximum demand an exact count; a Vector3 takes neither two nor four
        // numbers.
        var f = ReadFloats(value, n, n);
        if (f is null)
        {
            return Expected(type, value, path);
        }

        object vector = n switch
        {
            2 => new Vector2(f[0], f[1]),
            3 => new Vector3(f[0], f[1], f[2]),
            _ => new Vector4(f[0], f[1], f[2], f[3]),
        };
        return new ConstantValue(vector);
    }

    /// <summary>
    /// Checks only the notation, not whether the target exists. The object returned is the same one
    /// handed to the parser inside the pending reference, along with the target path, component
    /// name and field type needed to resolve it.
    /// </summary>
    private TemplateValue? ReadReference(Type type, JsonElement value, string path)
    {
        if (value.ValueKind != JsonValueKind.Object || !value.TryGetProperty("ref", out var target) || target.ValueKind != JsonValueKind.String)
        {
            return Expected(type, value, path);
        }

        parser.CheckKeys(value, path, ["ref", "component"]);
        string? component = null;
        if (value.TryGetProperty("component", out var c))
        {
            // Returns before AddReference, so a reference with a malformed component is not
            // queued.
            if (c.ValueKind != JsonValueKind.String)
            {
                parser.Fault(JsonPaths.Property(path, "component"), $"expected a component type name, got {JsonPaths.Quote(c)}");
                return null;
            }

            component = c.GetString();
        }

        var reference = new ReferenceValue();
        parser.AddReference(new PendingReference(reference, target.GetString()!, component, type, path));
        return reference;
    }

    /// <summary>
    /// Unlike a reference, the resource is loaded while the file is being read, and the result is
    /// held as a constant. If the parser gives none, the field gets no value.
    /// </summary>
    private TemplateValue? ReadResource(Type type, JsonElement value, string path)
    {
        if (value.ValueKind != JsonValueKind.Object || !value.TryGetProperty("resource", out var target) || target.ValueKind != JsonValueKind.String)
        {
            return Expected(type, value, path);
        }

        parser.CheckKeys(value, path, ["resource"]);
        var resource = parser.LoadResource(type, target.GetString()!, JsonPaths.Property(path, "resource"));
        return resource is null ? null : new ConstantValue(resource);
    }

    /// <summary>
    /// All or nothing: one bad item discards the whole array, since leaving it out would shift the
    /// later ones. For an int[] written as [1, "x", 3], item 1 is faulted, item 2 is still read,
    /// and the result is null. An empty JSON array gives an empty result, not null.
    /// </summary>
    private TemplateValue[]? ReadItems(Type elementType, JsonElement value, string path)
    {
        if (value.ValueKind != JsonValueKind.Array)
        {
            parser.Fault(path, $"expected an array of {Describe(elementType)}, got {JsonPaths.Quote(value)}");
            return null;
        }

        var items = new List<TemplateValue>();
        var ok = true;
        var i = 0;
        foreach (var item in value.EnumerateArray())
        {
            var read = Read(elementType, item, JsonPaths.Index(path, i++));
            if (read is null)
            {
                ok = false;
            }
            else
            {
                items.Add(read);
            }
        }

        return ok ? items.ToArray() : null;
    }

    private TemplateValue? ReadPlainObject(Type type, JsonElement value, string path)
    {
        if (value.ValueKind != JsonValueKind.Object)
        {
            return Expected(type, value, path);
        }

        // ReadMembers returns a list even when members failed, so a rise in the fault count, at
        // whatever depth, is what marks this object as unusable.
        var before = parser.FaultCount;
        var fields = ReadMembers(type, value, path);
        return parser.FaultCount == before ? new ObjectValue(type, fields) : null;
    }

    /// <summary>
    /// Returns null in every case, typed so that callers can fault and return in a single
    /// expression.
    /// </summary>
    private TemplateValue? Expected(Type type, JsonElement value, string path)
    {
        parser.Fault(path, $"expected {Describe(type)}, got {JsonPaths.Quote(value)}");
        return null;
    }

    /// <summary>
    /// Reports nothing itself; null covers a wrong kind, count or item, and the caller raises one
    /// fault for the whole value.
    /// </summary>
    private static float[]? ReadFloats(JsonElement value, int min, int max)
    {
        if (value.ValueKind != JsonValueKind.Array)
        {
            return null;
        }

        var n = value.GetArrayLength();
        if (n < min || n > max)
        {
            return null;
        }

        var result = new float[n];
        var i = 0;
        foreach (var item in value.EnumerateArray())
        {
            // The kind is tested first because GetDouble throws on anything but a number. The
            // finite test sees the narrowed float, so 1e39 is refused.
            if (item.ValueKind != JsonValueKind.Number || !float.IsFinite(result[i++] = (float)item.GetDouble()))
            {
                return null;
            }
        }

        return result;
    }

    /// <summary>Edit distance, to suggest the field a typo meant.</summary>
    private static int Distance(string a, string b)
    {
        // Two rows of the Levenshtein table are enough: previous holds the costs for the first i -
        // 1 characters of a, and current is filled for the first i.
        var previous = new int[b.Length + 1];
        var current = new int[b.Length + 1];
        for (var j = 0; j <= b.Length; j++)
        {
            // Building the first j characters of b from nothing takes j insertions.
            previous[j] = j;
        }

        for (var i = 1; i <= a.Length; i++)
        {
            current[0] = i;
            for (var j = 1; j <= b.Length; j++)
            {
                var cost = char.ToLowerInvariant(a[i - 1]) == char.ToLowerInvariant(b[j - 1]) ? 0 : 1;
                // The cheapest of an insertion, a deletion and a substitution, the last being free
                // when the letters match regardless of case. "Speed" and "speed" are therefore at
                // distance 0.
                current[j] = Math.Min(Math.Min(current[j - 1] + 1, previous[j] + 1), previous[j - 1] + cost);
            }

            (previous, current) = (current, previous);
        }

        // The rows are swapped after each pass, so the last one filled is previous.
        return previous[b.Length];
    }

    /// <summary>
    /// Words what Read accepts, for use in faults. The tests follow the order in Read, and the two
    /// must be kept in step or a message will describe a notation that is not accepted. For int?
    /// the result is "an integer or null".
    /// </summary>
    public static string Describe(Type type)
    {
        if (Nullable.GetUnderlyingType(type) is { } underlying)
        {
            return Describe(underlying) + " or null";
        }

        if (type == typeof(string))
        {
            return "a text";
        }

        if (type == typeof(bool))
        {
            return "true or false";
        }

        if (type.IsEnum)
        {
            return $"a name of {type.Name}";
        }

        if (IsNumber(type))
        {
            return Type.GetTypeCode(type) is TypeCode.Single or TypeCode.Double or TypeCode.Decimal ? "a number" : "an integer";
        }

        if (type == typeof(Vector2))
        {
            return "an array of 2 numbers [x, y]";
        }

        if (type == typeof(Vector3))
        {
            return "an array of 3 numbers [x, y, z]";
        }

        if (type == typeof(Vector4))
        {
            return "an array of 4 numbers [x, y, z, w]";
        }

        if (type == typeof(Quaternion))
        {
            return "Euler angles [x, y, z] in degrees or a quaternion [x, y, z, w]";
        }

        if (type == typeof(Color))
        {
            return "a colour as [r, g, b], [r, g, b, a] or \"#RRGGBB[AA]\"";
        }

        if (IsReferenceType(type))
        {
            return $"{{\"ref\": \"path\"}} to a {type.Name}";
        }

        if (Resources.CanLoad(type))
        {
            return $"{{\"resource\": \"path\"}} to a {type.Name}";
        }

        return $"a {TypeName(type)}";
    }

    /// <summary>
    /// The enum test is needed because GetTypeCode reports an enum as its underlying integer type.
    /// </summary>
    private static bool IsNumber(Type type) =>
        Type.GetTypeCode(type) is TypeCode.Single or TypeCode.Double or TypeCode.Decimal or TypeCode.Int32 or TypeCode.Int64
            or TypeCode.Int16 or TypeCode.Byte or TypeCode.SByte or TypeCode.UInt16 or TypeCode.UInt32 or TypeCode.UInt64
        && !type.IsEnum;

    /// <summary>
    /// Read and Describe both rely on this to choose the "ref" notation; component subclasses count
    /// too.
    /// </summary>
    public static bool IsReferenceType(Type type) =>
        type == typeof(GameObject) || typeof(Component).IsAssignableFrom(type);

    /// <summary>
    /// Gives the concrete list to create, so a field declared as IReadOnlyList&lt;int&gt; gets a
    /// List&lt;int&gt;. Other generic types, such as a dictionary, give null and go on to the later
    /// tests.
    /// </summary>
    private static Type? ListTypeOf(Type type)
    {
        if (!type.IsGenericType)
        {
            return null;
        }

        var definition = type.GetGenericTypeDefinition();
        if (definition == typeof(List<>))
        {
            return type;
        }

        if (definition == typeof(IList<>) || definition == typeof(ICollection<>) || definition == typeof(IEnumerable<>)
            || definition == typeof(IReadOnlyList<>) || definition == typeof(IReadOnlyCollection<>))
        {
            return typeof(List<>).MakeGenericType(type.GetGenericArguments()[0]);
        }

        return null;
    }

    /// <summary>
    /// Accepts concrete classes and structs whose members can be set one by one. Open generics
    /// cannot be created, engine objects are not written inline, and library types would expose
    /// their internal fields. A type without a namespace passes the last test.
    /// </summary>
    private static bool IsPlain(Type type) =>
        !type.IsAbstract && !type.IsInterface && !type.IsPrimitive && !type.IsPointer && !type.ContainsGenericParameters
        && !typeof(Delegate).IsAssignableFrom(type) && !typeof(EngineObject).IsAssignableFrom(type)
        && type.Assembly != typeof(object).Assembly && !(type.Namespace ?? string.Empty).StartsWith("System", StringComparison.Ordinal);

    /// <summary>
    /// Reflection names a generic type like List`1, so the text is cut at the backtick and the
    /// arguments are added recursively, giving List&lt;Int32&gt;.
    /// </summary>
    private static string TypeName(Type type) =>
        type.IsGenericType ? $"{type.Name[..type.Name.IndexOf('`', StringComparison.Ordinal)]}<{string.Join(", ", type.GetGenericArguments().Select(TypeName))}>" : type.Name;
}
