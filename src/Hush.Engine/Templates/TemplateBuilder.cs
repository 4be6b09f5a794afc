/*
 * Turns a loaded template into live objects in two passes inside one world batch. Build recurses
 * through the description, creating objects and adding components, while Apply queues each
 * component with its fields in the shared BuildState. Instantiate then sets the queued fields, so
 * a reference can point at an object created later in the tree. BuildState also remembers the
 * first object, to destroy on failure, and the current place in the file, to name in the log.
 */
namespace Hush.Engine;

/// <summary>Builds instances of templates: objects and components first, then fields, then creation steps.</summary>
internal static class TemplateBuilder
{
    public static GameObject? Instantiate(Template template, Transform? parent)
    {
        if (parent is not null && !EngineObject.IsAlive(parent))
        {
            Log.Error($"{template.File}: not instantiated: its parent was destroyed");
            return null;
        }

        var state = new BuildState();
        using (World.Current.BeginBatch())
        {
            try
            {
                var root = Build(template, template.Root, parent, scope: null, state);
                // Queue order decides which value wins: a nested template's fields were queued
                // before the changes of the file that nests it, so a nested 2 followed by an
                // override of 5 ends as 5.
                foreach (var (component, description, scope, source) in state.Pending)
                {
                    foreach (var field in description.Fields)
                    {
                        state.At = (source, field.JsonPath);
                        field.Member.Set(component, field.Value.Build(scope));
                    }
                }

                return root;
            }
            catch (Exception e)
            {
                // A component's constructor or a property's setter may throw: drop the half-built tree.
                var (file, at) = state.At;
                Log.Error($"{file.File}: {at}: not instantiated: {e.GetType().Name}: {(e.InnerException ?? e).Message}");
                // First is still null when creating the very first object failed, and then there
                // is nothing to destroy.
                if (state.First is not null)
                {
                    EngineObject.DestroyImmediate(state.First);
                }

                return null;
            }
        }
    }

    private static GameObject Build(Template template, TemplateObject node, Transform? parent, GameObject? scope, BuildState state)
    {
        state.At = (template, node.JsonPath);
        GameObject go;
        if (node.Nested is { } nested)
        {
            // The nested file's own references start at its root; this file's changes start at this file's root.
            go = Build(nested, nested.Root, parent, scope: null, state);
            state.At = (template, node.JsonPath);
            // Scope is null when this node is its own file's root, which then becomes the object
            // that the file's references are walked from.
            scope ??= go;
            Apply(go, node, template, scope, state);
            foreach (var change in node.Overrides)
            {
                state.At = (template, change.Changes.JsonPath);
                Apply(Walk(go, change.Address), change.Changes, template, scope, state);
            }
        }
        else
        {
            go = new GameObject(node.Name ?? "GameObject");
            // The first plain object reached is also the root of the whole tree, since nested
            // roots are returned upwards, so destroying it takes the rest along.
            state.First ??= go;
            if (parent is not null)
            {
                go.Transform.SetParent(parent, worldPositionStays: false);
            }

            scope ??= go;
            Apply(go, node, template, scope, state);
        }

        // Children come after the overrides, whose addresses were worked out before this file
        // added children of its own.
        foreach (var child in node.Children)
        {
            Build(template, child, go.Transform, scope, state);
        }

        return go;
    }

    /// <summary>
    /// Values left null in the description are skipped, so an override keeps what the nested
    /// template set.
    /// </summary>
    private static void Apply(GameObject go, TemplateObject changes, Template template, GameObject scope, BuildState state)
    {
        if (changes.Name is { } name && go.Name != name)
        {
            go.Name = name;
            foreach (var c in go.Components)
            {
                c.Name = name;
            }
        }

        if (changes.Tag is { } tag)
        {
            go.Tag = tag;
        }

        if (changes.Layer is { } layer)
        {
            go.Layer = layer;
        }

        var t = go.Transform;
        if (changes.Position is { } position)
        {
            t.LocalPosition = position;
        }

        if (changes.Rotation is { } rotation)
        {
            t.LocalRotation = rotation;
        }

        if (changes.Scale is { } scale)
        {
            t.LocalScale = scale;
        }

        if (changes.Active is { } active)
        {
            go.SetActive(active);
        }

        foreach (var description in changes.Components)
        {
            state.At = (template, description.JsonPath);
            // Component 0 is the transform, which the stored index leaves out, so index 2 means
            // go.Components[3].
            var component = description.ExistingIndex >= 0 ? go.Components[description.ExistingIndex + 1] : go.AddComponent(description.Type);
            if (description.Enabled is { } enabled)
            {
                component.Enabled = enabled;
            }

            state.Pending.Add((component, description, scope, template));
        }
    }

    private static GameObject Walk(GameObject from, int[] address)
    {
        var go = from;
        foreach (var index in address)
        {
            go = go.Transform.GetChild(index).GameObject;
        }

        return go;
    }

    private sealed class BuildState
    {
        public List<(Component Component, TemplateComponent Description, GameObject Scope, Template Source)> Pending { get; } = new();

        public GameObject? First { get; set; }

        public (Template File, string JsonPath) At { get; set; }
    }
}
