/*
 * Turns the method name in an animation event into calls on the components that sit beside the
 * animator. Prepare does the reflection and creates the delegates ahead of play; Invoke then runs
 * the stored delegates and binds on the spot whatever Prepare did not meet, such as a component
 * added later. Both go through Bound, which relies on FindMethod to choose the method and on Bind
 * to make a delegate of the matching shape. Method lookups are shared through a static table,
 * while delegates and missing-method warnings belong to one invoker.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Hush.Engine;

/// <summary>
/// Calls an animation event's method on the components of the animator's object. Methods are found
/// once per component type and name; the bound calls are kept per component, so a steady animation
/// with events allocates nothing.
/// </summary>
internal sealed class AnimationEventInvoker
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> s_methods = new();

    /// <summary>
    /// Keyed by instance as well as name, because each delegate carries its own target component.
    /// </summary>
    private readonly Dictionary<(int Component, string Function), Delegate?> _bound = new();
    private readonly List<Component> _receivers = new();
    private readonly HashSet<string> _missing = new(StringComparer.Ordinal);

    public void Invoke(Animator animator, AnimationEvent e)
    {
        if (string.IsNullOrEmpty(e.function))
        {
            return;
        }

        // Works on a copy, since a called method may add or remove components and so change the
        // list being walked.
        _receivers.Clear();
        foreach (var c in animator.GameObject.ComponentList)
        {
            _receivers.Add(c);
        }

        var found = false;
        foreach (var c in _receivers)
        {
            if (c.IsDestroyed || !c.Awoken)
            {
                continue;
            }

            var call = Bound(c, e.function);
            if (call is null)
            {
                continue;
            }

            // Set before the call, so a method that throws still counts as found and brings no
            // missing-method warning.
            found = true;
            try
            {
                switch (call)
                {
                    case Action a:
                        a();
                        break;
                    case Action<float> f:
                        f(e.floatParameter);
                        break;
                    case Action<int> i:
                        i(e.intParameter);
                        break;
                    case Action<string> s:
                        s(e.stringParameter);
                        break;
                    case Action<AnimationEvent> ev:
                        ev(e);
                        break;
                }
            }
            catch (Exception ex)
            {
                // A failing method is logged here, and the remaining components still get the
                // event.
                Log.Exception(ex, $"animation event {e.function} on {animator.GameObject.Name}");
            }
        }

        _receivers.Clear();
        if (!found && _missing.Add(e.function))
        {
            Log.Warning($"{animator.GameObject.Name}: no component has the animation event method {e.function}");
        }
    }

    /// <summary>Binds the event's method on every component the animator's object has now.</summary>
    public void Prepare(Animator animator, AnimationEvent e)
    {
        if (string.IsNullOrEmpty(e.function))
        {
            return;
        }

        var components = animator.GameObject.ComponentList;
        _receivers.EnsureCapacity(components.Count + 2);
        foreach (var c in components)
        {
            if (!c.IsDestroyed)
            {
                Bound(c, e.function);
            }
        }
    }

    private Delegate? Bound(Component c, string function)
    {
        var key = (c.InstanceId, function);
        if (_bound.TryGetValue(key, out var d))
        {
            return d;
        }

        var m = s_methods.GetOrAdd((c.GetType(), function), static k => FindMethod(k.Item1, k.Item2));
        d = m is null ? null : Bind(m, c);
        // A null is stored too, so a component without the method costs one dictionary lookup from
        // then on.
        _bound[key] = d;
        return d;
    }

    private static Delegate? Bind(MethodInfo m, Component target)
    {
        var ps = m.GetParameters();
        if (ps.Length == 0)
        {
            return m.CreateDelegate<Action>(target);
        }

        var p = ps[0].ParameterType;
        if (p == typeof(float))
        {
            return m.CreateDelegate<Action<float>>(target);
        }

        if (p == typeof(int))
        {
            return m.CreateDelegate<Action<int>>(target);
        }

        // FindMethod lets through only four parameter types, so what is left here takes the event
        // itself.
        return p == typeof(string) ? m.CreateDelegate<Action<string>>(target) : m.CreateDelegate<Action<AnimationEvent>>(target);
    }

    private static MethodInfo? FindMethod(Type type, string name)
    {
        MethodInfo? withArgument = null;
        // Walks from the most derived type upward with DeclaredOnly, because reflection on a
        // derived type does not return the private methods of its bases. The walk stops before
        // Component, so methods declared there are not candidates.
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.ReturnType != typeof(void) || m.IsGenericMethodDefinition)
                {
                    continue;
                }

                var ps = m.GetParameters();
                if (ps.Length == 0)
                {
                    // A method without parameters wins at once, even over one with an argument in
                    // a more derived type: with Hit(float) in the derived class and Hit() in its
                    // base, Hit() is called.
                    return m;
                }

                if (ps.Length == 1 && withArgument is null
                    && (ps[0].ParameterType == typeof(float) || ps[0].ParameterType == typeof(int)
                        || ps[0].ParameterType == typeof(string) || ps[0].ParameterType == typeof(AnimationEvent)))
                {
                    withArgument = m;
                }
            }
        }

        return withArgument;
    }
}
