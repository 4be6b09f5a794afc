/*
 * Answers, through one cached record per type, which of the three frame steps a component type
 * overrides, so that enabling a component lists it only in those phases.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Hush.Engine;

/// <summary>What a component type overrides and where it runs in start-up order; read once per type.</summary>
internal sealed class ComponentTypeInfo
{
    /// <summary>
    /// Shared by all worlds; racing threads may build a record twice, but GetOrAdd hands out only
    /// one.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> s_cache = new();

    private ComponentTypeInfo(Type type)
    {
        Type = type;
        HasUpdate = Overrides(type, nameof(Component.Update));
        HasFixedUpdate = Overrides(type, nameof(Component.FixedUpdate));
        HasLateUpdate = Overrides(type, nameof(Component.LateUpdate));
        var attr = type.GetCustomAttribute<ExecutionOrderAttribute>(inherit: true);
        DeclaredOrder = attr?.Order ?? 0;
    }

    public Type Type { get; }

    public bool HasUpdate { get; }

    public bool HasFixedUpdate { get; }

    public bool HasLateUpdate { get; }

    public int DeclaredOrder { get; }

    public static ComponentTypeInfo Of(Type type) => s_cache.GetOrAdd(type, t => new ComponentTypeInfo(t));

    private static bool Overrides(Type type, string method)
    {
        // The lookup returns the most derived parameterless method, so an override in an
        // intermediate base class counts too. The declaring type is Component only when nothing
        // overrides it.
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(Component);
    }
}
