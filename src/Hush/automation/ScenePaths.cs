using Hush.Engine;

namespace Hush.Automation;

/// <summary>
/// Names objects by their path from a scene root ("Game/Canvas/MenuHome/bPlay") and finds them
/// again. A path that matches no root is also tried as the tail of a longer path, so "MenuHome/bPlay"
/// finds the same object when only one object ends that way.
/// </summary>
public static class ScenePaths
{
    public static string Of(GameObject go)
    {
        var parts = new Stack<string>();
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            parts.Push(t.GameObject.Name);
        }

        return string.Join('/', parts);
    }

    /// <summary>"path" for an object, "path:Type" for one of its components.</summary>
    public static string Of(Component c) => c is Transform t ? Of(t.GameObject) : Of(c.GameObject) + ":" + c.GetType().Name;

    /// <summary>The object at <paramref name="path"/>, or null with the reason in <paramref name="error"/>.</summary>
    public static GameObject? Resolve(World world, string path, out string error)
    {
        error = string.Empty;
        var parts = path.Trim('/').Split('/');
        if (parts.Length == 0 || parts.Any(p => p.Length == 0))
        {
            error = $"\"{path}\" is not a scene path";
            return null;
        }

        foreach (var root in Roots(world))
        {
            if (root.Name == parts[0] && Walk(root, parts, 1) is { } found)
            {
                return found;
            }
        }

        var tails = new List<GameObject>();
        foreach (var go in AllObjects(world))
        {
            if (go.Name == parts[^1] && EndsWith(go, parts))
            {
                tails.Add(go);
            }
        }

        if (tails.Count == 1)
        {
            return tails[0];
        }

        error = tails.Count == 0
            ? $"no object at \"{path}\" (roots: {string.Join(", ", Roots(world).Select(r => r.Name))})"
            : $"\"{path}\" is ambiguous: {string.Join(", ", tails.Take(5).Select(Of))}";
        return null;
    }

    /// <summary>The roots of the active scene, then those of the scene kept across loads.</summary>
    public static IEnumerable<GameObject> Roots(World world)
    {
        var active = world.SceneManager.ActiveScene;
        foreach (var root in active.GetRootGameObjects())
        {
            yield return root;
        }

        var persistent = world.SceneManager.PersistentScene;
        if (!ReferenceEquals(persistent, active))
        {
            foreach (var root in persistent.GetRootGameObjects())
            {
                yield return root;
            }
        }
    }

    /// <summary>Every live object of every loaded scene, inactive ones too, depth first.</summary>
    public static IEnumerable<GameObject> AllObjects(World world)
    {
        var stack = new Stack<Transform>();
        foreach (var root in Roots(world).Reverse())
        {
            stack.Push(root.Transform);
        }

        while (stack.Count > 0)
        {
            var t = stack.Pop();
            if (t == null)
            {
                continue;
            }

            yield return t.GameObject;
            for (var i = t.ChildCount - 1; i >= 0; i--)
            {
                stack.Push(t.GetChild(i));
            }
        }
    }

    private static GameObject? Walk(GameObject go, string[] parts, int index)
    {
        if (index == parts.Length)
        {
            return go;
        }

        foreach (var child in go.Transform.Children)
        {
            if (child != null && child.GameObject.Name == parts[index] && Walk(child.GameObject, parts, index + 1) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    private static bool EndsWith(GameObject go, string[] parts)
    {
        var t = go.Transform;
        for (var i = parts.Length - 1; i >= 0; i--)
        {
            if (t == null || t.GameObject.Name != parts[i])
            {
                return false;
            }

            t = t.Parent;
        }

        return true;
    }
}
