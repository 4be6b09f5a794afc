using System.Text.Json.Nodes;
using Hush.Engine;

namespace Hush.Automation;

/// <summary>
/// One object as JSON for the inspect command: its names and active flags, its local and world
/// transform, its children's paths, and every field of each component by its name in code, with
/// references written as scene paths.
/// </summary>
public static class ObjectInspector
{
    public static JsonObject Describe(GameObject go)
    {
        var t = go.Transform;
        var children = new JsonArray();
        foreach (var child in t.Children)
        {
            if (child != null)
            {
                children.Add(ScenePaths.Of(child.GameObject));
            }
        }

        var components = new JsonArray();
        foreach (var c in go.Components)
        {
            if (c == null || c is Transform)
            {
                continue;
            }

            components.Add(new JsonObject
            {
                ["type"] = c.GetType().Name,
                ["enabled"] = c.Enabled,
                ["fields"] = JsonValues.FieldsOf(c, c.GetType(), typeof(Component), depth: 1),
            });
        }

        return new JsonObject
        {
            ["path"] = ScenePaths.Of(go),
            ["name"] = go.Name,
            ["tag"] = go.Tag,
            ["layer"] = go.Layer,
            ["scene"] = go.Scene.Name,
            ["activeSelf"] = go.ActiveSelf,
            ["activeInHierarchy"] = go.ActiveInHierarchy,
            ["local"] = new JsonObject
            {
                ["position"] = JsonValues.Of(t.LocalPosition),
                ["euler"] = JsonValues.Of(t.LocalEulerAngles),
                ["scale"] = JsonValues.Of(t.LocalScale),
            },
            ["world"] = new JsonObject
            {
                ["position"] = JsonValues.Of(t.Position),
                ["euler"] = JsonValues.Of(t.EulerAngles),
                ["scale"] = JsonValues.Of(t.LossyScale),
            },
            ["children"] = children,
            ["components"] = components,
        };
    }
}
