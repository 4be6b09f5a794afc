using System.Numerics;
using Hush.Engine;
using Hush.Engine.UI;

namespace Hush.Automation;

/// <summary>
/// Finds the interactive interface element a script or the bot names, and says why it cannot be
/// pressed when it cannot: missing, hidden (and by which object), disabled, not interactable, off
/// screen, or covered by another element at its centre.
/// </summary>
public static class UiElements
{
    /// <summary>The element's screen centre when it can be pressed now; otherwise null and the reason.</summary>
    public static Vector2? Locate(World world, string name, out Component? element, out string why)
    {
        element = null;
        var candidates = Candidates(world, name);
        if (candidates.Count == 0)
        {
            why = $"no interactive element is named \"{name}\"";
            return null;
        }

        string? first = null;
        foreach (var c in candidates)
        {
            if (Check(world, c, out var centre) is { } reason)
            {
                first ??= $"{ScenePaths.Of(c.GameObject)} {reason}";
                continue;
            }

            element = c;
            why = string.Empty;
            return centre;
        }

        why = candidates.Count == 1 ? first! : $"{first} (and {candidates.Count - 1} more named \"{name}\" that cannot be pressed either)";
        element = candidates[0];
        return null;
    }

    /// <summary>The screen centre of this very element when it can be pressed now; otherwise null and the reason.</summary>
    public static Vector2? Locate(World world, Component element, out string why)
    {
        if (element == null)
        {
            why = "is gone";
            return null;
        }

        var reason = Check(world, element, out var centre);
        why = reason ?? string.Empty;
        return reason is null ? centre : null;
    }

    /// <summary>Whether the named element could be pressed now.</summary>
    public static bool IsPressable(World world, string name) => Locate(world, name, out _, out _) is not null;

    /// <summary>Every pointer handler on an object named <paramref name="name"/> (or at the tail path it gives), inactive ones too.</summary>
    public static List<Component> Candidates(World world, string name)
    {
        var tail = name.Trim('/');
        var parts = tail.Split('/');
        var found = new List<Component>();
        foreach (var go in ScenePaths.AllObjects(world))
        {
            if (go.Name != parts[^1] || (parts.Length > 1 && !IsTail(ScenePaths.Of(go), tail)))
            {
                continue;
            }

            foreach (var c in go.Components)
            {
                if (c is IPointerHandler && c != null)
                {
                    found.Add(c);
                    break;
                }
            }
        }

        return found;
    }

    private static bool IsTail(string path, string tail) =>
        path == tail || path.EndsWith("/" + tail, StringComparison.Ordinal);

    /// <summary>Null when the element can be pressed at <paramref name="centre"/>; otherwise what stops it.</summary>
    private static string? Check(World world, Component c, out Vector2 centre)
    {
        centre = default;
        if (c.IsDestroyPending || c.GameObject.IsDestroyPending)
        {
            return "is being destroyed";
        }

        if (!c.GameObject.ActiveInHierarchy)
        {
            return "is hidden: " + InactiveCause(c.GameObject);
        }

        if (!c.Enabled)
        {
            return $"is disabled (its {c.GetType().Name} is off)";
        }

        if (c is Selectable s && !s.IsInteractable())
        {
            return "is not interactable";
        }

        var canvas = c.GetComponentInParent<Canvas>();
        if (canvas == null || !canvas.IsActiveAndEnabled)
        {
            return "is not on an enabled canvas";
        }

        var rect = c.GetComponent<RectTransform>();
        if (rect == null)
        {
            return "has no screen rectangle";
        }

        Span<Vector2> corners = stackalloc Vector2[4];
        rect.GetWorldCorners(corners);
        centre = (corners[0] + corners[2]) * 0.5f;
        var screen = world.Screen;
        if (centre.X < 0 || centre.Y < 0 || centre.X >= screen.Width || centre.Y >= screen.Height)
        {
            return $"is off screen: its centre is at ({centre.X:0.#}, {centre.Y:0.#}) on a {screen.Width} x {screen.Height} screen";
        }

        var ui = world.FindSystem<UiSystem>();
        var hit = ui?.Raycast(centre);
        if (hit == null)
        {
            return $"takes no pointer at its centre ({centre.X:0.#}, {centre.Y:0.#}): no graphic there receives pointers";
        }

        var handler = HandlerOf(hit);
        if (!ReferenceEquals(handler, c))
        {
            return $"is covered at its centre ({centre.X:0.#}, {centre.Y:0.#}) by {ScenePaths.Of(hit.GameObject)}";
        }

        return null;
    }

    /// <summary>The nearest live pointer handler on the graphic's object or above it, as the interface routes a press.</summary>
    public static Component? HandlerOf(Graphic hit)
    {
        for (var t = hit.Transform; t != null; t = t.Parent)
        {
            foreach (var c in t.GameObject.Components)
            {
                if (c is IPointerHandler && c != null && c.IsActiveAndEnabled && !c.IsDestroyPending)
                {
                    return c;
                }
            }

            var canvas = t.GameObject.GetComponent<Canvas>();
            if (canvas != null && canvas.IsRoot)
            {
                break;
            }
        }

        return null;
    }

    private static string InactiveCause(GameObject go)
    {
        // The highest inactive object is the one to switch on.
        GameObject? cause = null;
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            if (!t.GameObject.ActiveSelf)
            {
                cause = t.GameObject;
            }
        }

        return cause is null ? "its scene is not active"
            : ReferenceEquals(cause, go) ? "it is inactive"
            : $"{ScenePaths.Of(cause)} is inactive";
    }
}
