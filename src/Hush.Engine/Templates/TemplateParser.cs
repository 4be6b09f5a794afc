/*
 * Parses a template's JSON text into a TemplateObject tree, which TemplateBuilder later builds,
 * and alongside it a TemplateShape that holds names, children and component types for checks. Run
 * first looks for malformed JSON, then ReadObject walks the tree recursively, and
 * ResolveReferences finally turns the collected references into child and component indices. The
 * two trees must grow in step, because those indices are looked up in the shape but used on the
 * built objects. A bad value records a fault and reading goes on, so one load can report several
 * mistakes. An instance holds the state of a single parse.
 */
using System.Numerics;
using System.Text.Json;

namespace Hush.Engine;

/// <summary>
/// Reads one template file into its description, checking everything: keys, component types,
/// field names and value types, nested templates, resources, and (once the whole tree is read)
/// every reference. Every fault is collected with its JSON path; any fault means no template.
/// </summary>
internal sealed class TemplateParser
{
    private const int MaxLayer = 31;
    /// <summary>
    /// These must accept the same text as JsonErrorLocator.ReaderOptions: Run parses after the
    /// locator has passed the text, and a stricter parse here would throw instead of recording a
    /// fault.
    /// </summary>
    private static readonly JsonDocumentOptions s_documentOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
    private static readonly string[] s_objectKeys = ["name", "tag", "layer", "active", "transform", "position", "rotation", "scale", "components", "children"];
    private static readonly string[] s_nestedKeys = ["template", "optional", "name", "tag", "layer", "active", "transform", "position", "rotation", "scale", "components", "overrides", "children"];
    /// <summary>
    /// An override may not rename its target, nest a template in it or give it children, so those
    /// keys fault as unknown.
    /// </summary>
    private static readonly string[] s_overrideKeys = ["tag", "layer", "active", "transform", "position", "rotation", "scale", "components"];
    private static readonly string[] s_transformKeys = ["position", "rotation", "scale"];
    private static readonly string[] s_componentKeys = ["type", "enabled", "fields"];
    private static readonly string[] s_changeKeys = ["type", "enabled", "fields", "add"];

    private readonly Resources _resources;
    private readonly string _path;
    private readonly string _file;
    /// <summary>
    /// LeaveOut cuts entries off the end of this list by position, so faults must be appended in
    /// reading order.
    /// </summary>
    private readonly List<ContentFault> _faults = new();
    private readonly List<LeftOutObject> _leftOut = new();
    /// <summary>
    /// References wait here until the tree is read, because one may name an object further down the
    /// file.
    /// </summary>
    private readonly List<PendingReference> _references = new();
    private readonly ValueReader _values;

    private TemplateParser(Resources resources, string path, string file)
    {
        _resources = resources;
        _path = path;
        _file = file;
        _values = new ValueReader(this);
    }

    public int FaultCount => _faults.Count;

    /// <param name="path">The resource path without extension ("Maps/Map0").</param>
    /// <param name="file">How messages name the file ("content/Maps/Map0.json").</param>
    public static TemplateLoadResult Parse(Resources resources, string path, string file, ReadOnlyMemory<byte> utf8)
    {
        var parser = new TemplateParser(resources, path, file);
        return parser.Run(utf8);
    }

    public void Fault(string jsonPath, string message) => _faults.Add(new ContentFault(_file, jsonPath, message));

    public void AddReference(PendingReference reference) => _references.Add(reference);

    /// <summary>Reports unknown keys (when <paramref name="allowed"/> is given) and keys written twice.</summary>
    public void CheckKeys(JsonElement obj, string jsonPath, string[]? allowed)
    {
        // Ordinal comparison makes "Name" and "name" different keys: neither counts as the other's
        // duplicate, and the first is unknown where "name" is expected.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in obj.EnumerateObject())
        {
            var at = JsonPaths.Property(jsonPath, property.Name);
            if (!seen.Add(property.Name))
            {
                Fault(at, $"\"{property.Name}\" is given twice");
            }
            else if (allowed is not null && !allowed.Contains(property.Name, StringComparer.Ordinal))
            {
                Fault(at, $"unknown key \"{property.Name}\" (expected one of {string.Join(", ", allowed)})");
            }
        }
    }

    /// <summary>A resource a field refers to, loaded now so a missing one is a fault of this file.</summary>
    public object? LoadResource(Type type, string resourcePath, string jsonPath)
    {
        if (!CanReach(type, resourcePath, jsonPath, "resource"))
        {
            return null;
        }

        var resource = _resources.Load(type, resourcePath);
        if (resource is null)
        {
            Fault(jsonPath, $"{type.Name} \"{resourcePath}\" did not load (see its own faults)");
        }

        return resource;
    }

    private TemplateLoadResult Run(ReadOnlyMemory<byte> utf8)
    {
        // The JSON reader does not accept a byte order mark, which takes three bytes in UTF-8.
        if (utf8.Span.StartsWith("\uFEFF"u8))
        {
            utf8 = utf8[3..];
        }

        // The locator stops at the first break, so a malformed file yields one fault and nothing
        // else in it is checked.
        if (JsonErrorLocator.Locate(utf8.Span) is { } broken)
        {
            Fault(broken.Path, broken.Message);
            return new TemplateLoadResult(null, _faults);
        }

        using var document = JsonDocument.Parse(utf8, s_documentOptions);
        var (root, shape) = ReadObject(document.RootElement, JsonPaths.Root, isRoot: true);
        if (root is not null && shape is not null)
        {
            ResolveReferences(shape);
        }

        return _faults.Count > 0 || root is null || shape is null
            ? new TemplateLoadResult(null, _faults) { LeftOut = _leftOut }
            : new TemplateLoadResult(new Template(_path, _file, root, shape!), _faults) { LeftOut = _leftOut };
    }

    /// <summary>The object and its shape; for an optional nested object whose template does not load, no shape either (it is left out).</summary>
    private (TemplateObject? Node, TemplateShape? Shape) ReadObject(JsonElement e, string jsonPath, bool isRoot)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            Fault(jsonPath, $"expected an object, got {JsonPaths.Quote(e)}");
            // A non-object still returns an empty shape, unlike a left-out object, so its later
            // siblings keep their indices while the remaining faults are collected.
            return (null, new TemplateShape(string.Empty));
        }

        var node = new TemplateObject(jsonPath);
        node.Name = ReadString(e, "name", jsonPath);
        TemplateShape shape;
        if (e.TryGetProperty("template", out var templateValue))
        {
            CheckKeys(e, jsonPath, s_nestedKeys);
            var optional = !isRoot && ReadOptional(e, jsonPath);
            var templatePath = JsonPaths.Property(jsonPath, "template");
            // Faults from here on come from the nested template; earlier ones, such as an unknown
            // key, stay even if the object is left out.
            var before = _faults.Count;
            node.Nested = ReadNested(templateValue, templatePath);
            if (node.Nested is null && optional && _faults.Count > before)
            {
                LeaveOut(templateValue, templatePath, node.Name, before);
                // Returning here skips the object's settings, components and children, so they are
                // neither checked nor built.
                return (null, null);
            }

            // A clone is edited, because the name, components and children that follow belong to
            // this file and not to the nested template's own shape. Without a loaded template an
            // empty shape lets reading continue.
            shape = node.Nested?.Shape.Clone() ?? new TemplateShape(node.Name ?? string.Empty);
            if (node.Name is not null)
            {
                shape.Name = node.Name;
            }

            ReadSettings(e, jsonPath, node);
            // Components and overrides need a loaded template to be checked against; after a
            // failed load they would produce misleading faults. Overrides are read before this
            // file's children join the shape, the same order in which TemplateBuilder applies
            // them.
            if (node.Nested is not null)
            {
                ReadComponents(e, jsonPath, node.Components, shape, changes: true);
                ReadOverrides(e, jsonPath, node, shape);
            }
        }
        else
        {
            CheckKeys(e, jsonPath, s_objectKeys);
            // A root without a name takes the last part of its path, so "Monsters/Crawler" gives
            // "Crawler".
            node.Name ??= isRoot ? System.IO.Path.GetFileName(_path) : "GameObject";
            shape = new TemplateShape(node.Name);
            ReadSettings(e, jsonPath, node);
            ReadComponents(e, jsonPath, node.Components, shape, changes: false);
        }

        if (e.TryGetProperty("children", out var children))
        {
            var childrenPath = JsonPaths.Property(jsonPath, "children");
            if (children.ValueKind != JsonValueKind.Array)
            {
                Fault(childrenPath, $"expected an array of objects, got {JsonPaths.Quote(children)}");
            }
            else
            {
                var i = 0;
                foreach (var child in children.EnumerateArray())
                {
                    // The path counts entries as written, while a left-out object gets no place in
                    // either list. If the second of three children is left out, the third is
                    // reported as children[2] but has child index 1.
                    var (childNode, childShape) = ReadObject(child, JsonPaths.Index(childrenPath, i++), isRoot: false);
                    if (childNode is not null)
                    {
                        node.Children.Add(childNode);
                    }

                    if (childShape is not null)
                    {
                        shape.Children.Add(childShape);
                    }
                }
            }
        }

        return (node, shape);
    }

    /// <summary>
    /// A value of the wrong kind counts as false, so the nested template's faults are kept next to
    /// this one.
    /// </summary>
    private bool ReadOptional(JsonElement e, string jsonPath)
    {
        if (!e.TryGetProperty("optional", out var value))
        {
            return false;
        }

        if (value.ValueKind is JsonValueKind.True or JsonValueKind.False)
        {
            return value.GetBoolean();
        }

        Fault(JsonPaths.Property(jsonPath, "optional"), $"expected true or false, got {JsonPaths.Quote(value)}");
        return false;
    }

    /// <summary>
    /// An optional object whose template does not load: its faults become one note, and the rest of
    /// this template loads without it. References into it still fault, as for any missing object.
    /// </summary>
    private void LeaveOut(JsonElement templateValue, string jsonPath, string? name, int firstFault)
    {
        // The faults from firstFault on are folded into one text and then removed, since a fault
        // left in the list would keep this template from loading.
        var reason = string.Join("; ", _faults.Skip(firstFault).Select(f => f.Message));
        _faults.RemoveRange(firstFault, _faults.Count - firstFault);
        var path = templateValue.ValueKind == JsonValueKind.String ? templateValue.GetString()! : string.Empty;
        // ReadNested returns null for a missing file, a cycle and a broken template alike, so
        // existence is asked again here.
        var missing = !_resources.Exists(typeof(Template), path, out _);
        var what = name is null ? "the object" : $"the object \"{name}\"";
        _leftOut.Add(new LeftOutObject(new ContentFault(_file, jsonPath, $"{reason}; {what} is left out"), missing));
    }

    private Template? ReadNested(JsonElement value, string jsonPath)
    {
        if (value.ValueKind != JsonValueKind.String)
        {
            Fault(jsonPath, $"expected a template path, got {JsonPaths.Quote(value)}");
            return null;
        }

        var path = value.GetString()!;
        if (!CanReach(typeof(Template), path, jsonPath, "template"))
        {
            return null;
        }

        var nested = _resources.Load<Template>(path);
        if (nested is null)
        {
            Fault(jsonPath, $"template \"{path}\" did not load (see its own faults)");
        }

        return nested;
    }

    /// <summary>Checks a path before loading: refused paths, missing files and cycles are faults of this file.</summary>
    private bool CanReach(Type type, string path, string jsonPath, string what)
    {
        // A refused path brings its own message; a null refusal means that nothing was found at
        // the path.
        if (!_resources.Exists(type, path, out var refusal))
        {
            Fault(jsonPath, refusal ?? $"no {type.Name} at \"{path}\"");
            return false;
        }

        // If A nests B and B nests A, this check fails while B is read, so B gets the cycle fault
        // and A then faults because B did not load.
        if (_resources.IsLoading(type, path))
        {
            Fault(jsonPath, $"{what} \"{path}\" leads back to a template that is still loading (a cycle)");
            return false;
        }

        return true;
    }

    private void ReadOverrides(JsonElement e, string jsonPath, TemplateObject node, TemplateShape shape)
    {
        if (!e.TryGetProperty("overrides", out var overrides))
        {
            return;
        }

        var overridesPath = JsonPaths.Property(jsonPath, "overrides");
        if (overrides.ValueKind != JsonValueKind.Object)
        {
            Fault(overridesPath, $"expected an object of paths to changes, got {JsonPaths.Quote(overrides)}");
            return;
        }

        // The keys are object paths chosen by the file, so there is no list of allowed ones and
        // just duplicates are checked.
        CheckKeys(overrides, overridesPath, allowed: null);
        foreach (var entry in overrides.EnumerateObject())
        {
            var at = JsonPaths.Property(overridesPath, entry.Name);
            // The address is a list of child indices from the nested root, which
            // TemplateBuilder.Walk follows on the built copy.
            var target = shape.Find(entry.Name, out var address);
            if (target is null)
            {
                Fault(at, $"no object at \"{entry.Name}\" in template \"{node.Nested!.Path}\"");
                continue;
            }

            if (entry.Value.ValueKind != JsonValueKind.Object)
            {
                Fault(at, $"expected an object of changes, got {JsonPaths.Quote(entry.Value)}");
                continue;
            }

            CheckKeys(entry.Value, at, s_overrideKeys);
            var changes = new TemplateObject(at);
            ReadSettings(entry.Value, at, changes);
            ReadComponents(entry.Value, at, changes.Components, target, changes: true);
            node.Overrides.Add(new TemplateOverride(address, changes));
        }
    }

    /// <summary>
    /// Settings that are absent or wrong stay null, which TemplateBuilder.Apply takes as leaving
    /// the value alone. The name is not read here: ReadObject needs it earlier, and overrides
    /// cannot give one.
    /// </summary>
    private void ReadSettings(JsonElement e, string jsonPath, TemplateObject node)
    {
        node.Tag = ReadString(e, "tag", jsonPath);
        if (e.TryGetProperty("layer", out var layer))
        {
            // The kind is tested first because TryGetInt32 throws on a value that is not a number.
            // 31 passes; 32, -1 and 2.5 fault.
            if (layer.ValueKind == JsonValueKind.Number && layer.TryGetInt32(out var l) && l is >= 0 and <= MaxLayer)
            {
                node.Layer = l;
            }
            else
            {
                Fault(JsonPaths.Property(jsonPath, "layer"), $"expected a layer from 0 to {MaxLayer}, got {JsonPaths.Quote(layer)}");
            }
        }

        if (e.TryGetProperty("active", out var active))
        {
            if (active.ValueKind is JsonValueKind.True or JsonValueKind.False)
            {
                node.Active = active.GetBoolean();
            }
            else
            {
                Fault(JsonPaths.Property(jsonPath, "active"), $"expected true or false, got {JsonPaths.Quote(active)}");
            }
        }

        var transformPath = JsonPaths.Property(jsonPath, "transform");
        // Stays null when "transform" is absent or not an object; position, rotation and scale
        // written on the object itself are still read then.
        JsonElement? transform = null;
        if (e.TryGetProperty("transform", out var t))
        {
            if (t.ValueKind == JsonValueKind.Object)
            {
                CheckKeys(t, transformPath, s_transformKeys);
                transform = t;
            }
            else
            {
                Fault(transformPath, $"expected an object with position, rotation and scale, got {JsonPaths.Quote(t)}");
            }
        }

        node.Position = ReadTransformPart(e, transform, jsonPath, "position");
        var euler = ReadTransformPart(e, transform, jsonPath, "rotation");
        node.Rotation = euler is { } r ? Rotations.Euler(r) : null;
        node.Scale = ReadTransformPart(e, transform, jsonPath, "scale");
    }

    /// <summary>A vector given in "transform" or, as a shorthand, on the object itself; not both.</summary>
    private Vector3? ReadTransformPart(JsonElement e, JsonElement? transform, string jsonPath, string key)
    {
        var inTransform = transform is { } t && t.TryGetProperty(key, out _);
        var onObject = e.TryGetProperty(key, out var direct);
        // Neither place takes precedence, so giving both is a fault, even with equal values.
        if (inTransform && onObject)
        {
            Fault(JsonPaths.Property(jsonPath, key), $"\"{key}\" is given both here and in \"transform\"");
            return null;
        }

        if (!inTransform && !onObject)
        {
            return null;
        }

        var value = inTransform ? transform!.Value.GetProperty(key) : direct;
        var at = inTransform ? JsonPaths.Property(JsonPaths.Property(jsonPath, "transform"), key) : JsonPaths.Property(jsonPath, key);
        // The kind is tested first because GetArrayLength throws on anything but an array. [1, 2]
        // and [1, 2, "3"] both end in the fault below.
        if (value.ValueKind == JsonValueKind.Array && value.GetArrayLength() == 3 && value.EnumerateArray().All(IsFiniteNumber))
        {
            var a = value.EnumerateArray().Select(v => (float)v.GetDouble()).ToArray();
            return new Vector3(a[0], a[1], a[2]);
        }

        var what = key == "rotation" ? "Euler angles [x, y, z] in degrees" : "an array of 3 numbers [x, y, z]";
        Fault(at, $"expected {what}, got {JsonPaths.Quote(value)}");
        return null;
    }

    private void ReadComponents(JsonElement e, string jsonPath, List<TemplateComponent> into, TemplateShape target, bool changes)
    {
        if (!e.TryGetProperty("components", out var components))
        {
            return;
        }

        var listPath = JsonPaths.Property(jsonPath, "components");
        if (components.ValueKind != JsonValueKind.Array)
        {
            Fault(listPath, $"expected an array of components, got {JsonPaths.Quote(components)}");
            return;
        }

        var i = 0;
        // Entries are read in file order, and an added component joins the shape at once. In a
        // list that first adds a type the object lacks and then names it again, the second entry
        // changes the one just added.
        foreach (var item in components.EnumerateArray())
        {
            var component = ReadComponent(item, JsonPaths.Index(listPath, i++), target, changes);
            if (component is not null)
            {
                into.Add(component);
            }
        }
    }

    private TemplateComponent? ReadComponent(JsonElement item, string jsonPath, TemplateShape target, bool changes)
    {
        if (item.ValueKind != JsonValueKind.Object)
        {
            Fault(jsonPath, $"expected a component object {{\"type\": ..., \"fields\": ...}}, got {JsonPaths.Quote(item)}");
            return null;
        }

        CheckKeys(item, jsonPath, changes ? s_changeKeys : s_componentKeys);
        var typeName = ReadString(item, "type", jsonPath);
        if (typeName is null)
        {
            // ReadString returns null both for a missing key and for one that is not text; the
            // second has been reported already.
            if (!item.TryGetProperty("type", out _))
            {
                Fault(jsonPath, "a component needs a \"type\"");
            }

            return null;
        }

        var type = ResolveComponentType(typeName, JsonPaths.Property(jsonPath, "type"));
        if (type is null)
        {
            return null;
        }

        // On a plain object an entry adds a component; on a nested template's object it changes an
        // existing one unless "add" is true.
        var add = !changes;
        if (changes && item.TryGetProperty("add", out var addValue))
        {
            if (addValue.ValueKind is JsonValueKind.True or JsonValueKind.False)
            {
                add = addValue.GetBoolean();
            }
            else
            {
                Fault(JsonPaths.Property(jsonPath, "add"), $"expected true or false, got {JsonPaths.Quote(addValue)}");
            }
        }

        var component = new TemplateComponent(type, jsonPath);
        if (add)
        {
            // The position in this list becomes the index that references store, so it must match
            // the order in which TemplateBuilder adds components.
            target.Components.Add(type);
        }
        else
        {
            component.ExistingIndex = target.IndexOfComponent(type);
            // Reading goes on after this fault so that mistakes in "enabled" and "fields" are
            // found too. TemplateBuilder would take the negative index as adding a component, but
            // the fault keeps the template from being built.
            if (component.ExistingIndex < 0)
            {
                Fault(JsonPaths.Property(jsonPath, "type"), $"\"{target.Name}\" has no {type.Name} to change; write \"add\": true to add one");
            }
        }

        if (item.TryGetProperty("enabled", out var enabled))
        {
            if (enabled.ValueKind is JsonValueKind.True or JsonValueKind.False)
            {
                component.Enabled = enabled.GetBoolean();
            }
            else
            {
                Fault(JsonPaths.Property(jsonPath, "enabled"), $"expected true or false, got {JsonPaths.Quote(enabled)}");
            }
        }

        if (item.TryGetProperty("fields", out var fields))
        {
            component.Fields.AddRange(_values.ReadMembers(type, fields, JsonPaths.Property(jsonPath, "fields")));
        }

        return component;
    }

    private Type? ResolveComponentType(string name, string jsonPath)
    {
        var type = ComponentTypes.Find(name, out var error);
        if (type is null)
        {
            Fault(jsonPath, error!);
            return null;
        }

        // The transform is left out of the shape's component list, so an entry for it would have
        // no index.
        if (type == typeof(Transform))
        {
            Fault(jsonPath, "every object has its Transform already; set it with \"transform\"");
            return null;
        }

        if (type.GetConstructor(Type.EmptyTypes) is null)
        {
            Fault(jsonPath, $"{type.Name} has no public parameterless constructor, so it cannot be added");
            return null;
        }

        return type;
    }

    /// <summary>
    /// Completes each collected ReferenceValue with the address and component index that its Build
    /// follows on an instance. Without a component name the field's own type decides: a GameObject
    /// field gets the object itself, and another type is looked for on that object.
    /// </summary>
    private void ResolveReferences(TemplateShape root)
    {
        foreach (var r in _references)
        {
            var target = root.Find(r.Path, out var address);
            if (target is null)
            {
                Fault(r.JsonPath, $"no object at \"{r.Path}\" in this template");
                continue;
            }

            r.Value.Address = address;
            var shown = r.Path.Length == 0 ? "." : r.Path;
            Type found;
            if (r.ComponentName is not null)
            {
                var type = ComponentTypes.Find(r.ComponentName, out var error);
                if (type is null)
                {
                    Fault(JsonPaths.Property(r.JsonPath, "component"), error!);
                    continue;
                }

                if (!Locate(r, target, type, shown, out found))
                {
                    continue;
                }
            }
            else if (r.FieldType == typeof(GameObject))
            {
                r.Value.Component = ReferenceValue.GameObjectItself;
                continue;
            }
            else if (!Locate(r, target, r.FieldType, shown, out found))
            {
                continue;
            }

            // The component may have been named by the file, so it can be of a type the field
            // cannot hold.
            if (!r.FieldType.IsAssignableFrom(found))
            {
                Fault(r.JsonPath, $"the {found.Name} at \"{shown}\" does not fit a field of type {r.FieldType.Name}");
            }
        }
    }

    /// <summary>
    /// Stores the component's index in the reference, or records a fault and returns false. The
    /// type listed in the shape goes back through found, for the caller to check against the field.
    /// Transform is handled apart because the shape does not list it.
    /// </summary>
    private bool Locate(PendingReference r, TemplateShape target, Type type, string shown, out Type found)
    {
        found = type;
        if (type == typeof(Transform))
        {
            r.Value.Component = ReferenceValue.TransformItself;
            return true;
        }

        var index = target.IndexOfComponent(type);
        if (index < 0)
        {
            Fault(r.JsonPath, $"the object at \"{shown}\" has no {type.Name}");
            return false;
        }

        r.Value.Component = index;
        found = target.Components[index];
        return true;
    }

    private string? ReadString(JsonElement e, string key, string jsonPath)
    {
        if (!e.TryGetProperty(key, out var value))
        {
            return null;
        }

        if (value.ValueKind != JsonValueKind.String)
        {
            Fault(JsonPaths.Property(jsonPath, key), $"expected a text, got {JsonPaths.Quote(value)}");
            return null;
        }

        return value.GetString();
    }

    /// <summary>
    /// GetDouble throws on other kinds, so the kind is tested first. A number too large for a
    /// double, such as 1e999, reads as infinity and is refused.
    /// </summary>
    private static bool IsFiniteNumber(JsonElement v) => v.ValueKind == JsonValueKind.Number && double.IsFinite(v.GetDouble());
}
