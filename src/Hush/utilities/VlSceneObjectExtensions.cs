using System.Numerics;
using Hush.Engine;
using Hush.Engine.UI;

namespace Hush.Utilities;

/// <summary>Lookups of children by name and small building steps on scene objects. Inactive children are searched too.</summary>
public static class VlSceneObjectExtensions
{
    /// <summary>The first direct child named exactly <paramref name="name"/>.</summary>
    public static GameObject? GetChildObjectByName(this GameObject go, string name, bool assert = false) =>
        Found(go, name, assert, FirstChild(go, c => c.Name == name));

    /// <summary>The first direct child whose name starts with <paramref name="name"/>.</summary>
    public static GameObject? GetChildObjectByNameStart(this GameObject go, string name, bool assert = false) =>
        Found(go, name, assert, FirstChild(go, c => c.Name.StartsWith(name, StringComparison.Ordinal)));

    /// <summary>The first descendant named exactly <paramref name="name"/>, depth first: each child is tested, then searched, before its next sibling.</summary>
    public static GameObject? GetChildObjectByNameRec(this GameObject go, string name, bool assert = false) =>
        Found(go, name, assert, FirstDescendant(go, name));

    /// <summary>Every descendant named exactly <paramref name="name"/>, in the same depth-first order.</summary>
    public static GameObject[] GetChildObjectsByNameRec(this GameObject go, string name, bool assert = false)
    {
        var found = new List<GameObject>();
        CollectDescendants(go, name, found);
        if (found.Count == 0)
        {
            Found(go, name, assert, null);
        }

        return found.ToArray();
    }

    /// <summary>A new empty object named <paramref name="name"/>, a child of <paramref name="go"/> at its origin.</summary>
    public static GameObject AddObject(this GameObject go, string name)
    {
        var child = new GameObject(name);
        child.Transform.SetParent(go.Transform, worldPositionStays: false);
        return child;
    }

    /// <summary>A new child object with a <typeparamref name="T"/> added; returns the component.</summary>
    public static T AddObject<T>(this GameObject go, string name)
        where T : Component, new() => go.AddObject(name).AddComponent<T>();

    /// <summary>A new interface object named <paramref name="name"/>, a child of <paramref name="go"/> at local position 0 and scale 1, sized <paramref name="x"/> × <paramref name="y"/>.</summary>
    public static RectTransform AddObjectRT(this GameObject go, string name, float x, float y)
    {
        var rect = go.AddObject(name).AddComponent<RectTransform>();
        rect.Transform.LocalPosition = Vector3.Zero;
        rect.AnchoredPosition = Vector2.Zero;
        rect.LocalScale = Vector3.One;
        rect.SizeDelta = new Vector2(x, y);
        return rect;
    }

    /// <summary>Every renderer of the object and of its descendants (inactive ones too) gets <paramref name="material"/> in all its slots.</summary>
    public static void ChangeAllMaterial(this GameObject go, Material material)
    {
        foreach (var renderer in go.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            renderer.ChangeAllMaterial(material);
        }
    }

    /// <summary>
    /// Fades every picture and text of the object and of its descendants (inactive ones too) to
    /// the alpha <paramref name="fade"/> over <paramref name="time"/> seconds, after completing
    /// whatever tween each was running, so a fade started over another begins from where that one ends.
    /// </summary>
    public static void FadeAll(this GameObject go, float fade, float time)
    {
        foreach (var graphic in go.GetComponentsInChildren<Graphic>(includeInactive: true))
        {
            Tween.Kill(graphic, complete: true);
            Tween.To(graphic, () => graphic.Alpha, a => graphic.Alpha = a, fade, time);
        }
    }

    /// <summary>Sets the layer of the object and of all its descendants.</summary>
    public static void SetLayerRec(this GameObject go, int layer)
    {
        go.Layer = layer;
        foreach (var child in go.Transform.Children)
        {
            child.GameObject.SetLayerRec(layer);
        }
    }

    private static GameObject? FirstChild(GameObject go, Func<GameObject, bool> match)
    {
        foreach (var child in go.Transform.Children)
        {
            if (match(child.GameObject))
            {
                return child.GameObject;
            }
        }

        return null;
    }

    private static GameObject? FirstDescendant(GameObject go, string name)
    {
        foreach (var child in go.Transform.Children)
        {
            if (child.GameObject.Name == name)
            {
                return child.GameObject;
            }

            var deeper = FirstDescendant(child.GameObject, name);
            if (deeper is not null)
            {
                return deeper;
            }
        }

        return null;
    }

    private static void CollectDescendants(GameObject go, string name, List<GameObject> into)
    {
        foreach (var child in go.Transform.Children)
        {
            if (child.GameObject.Name == name)
            {
                into.Add(child.GameObject);
            }

            CollectDescendants(child.GameObject, name, into);
        }
    }

    private static GameObject? Found(GameObject go, string name, bool assert, GameObject? found)
    {
        if (found is null && assert)
        {
            Log.Error(go.Name + " do not have object " + name);
        }

        return found;
    }
}
