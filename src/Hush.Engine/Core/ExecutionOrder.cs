namespace Hush.Engine;

/// <summary>The order in which component types run their steps: the attribute's value unless set here.</summary>
public sealed class ExecutionOrder
{
    private readonly Dictionary<Type, int> _overrides = new();

    public int Of(Type type)
    {
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            if (_overrides.TryGetValue(t, out var order))
            {
                return order;
            }
        }

        return ComponentTypeInfo.Of(type).DeclaredOrder;
    }

    /// <summary>Sets the order of a type and of its subclasses that have no order of their own here.</summary>
    public void Set(Type type, int order) => _overrides[type] = order;

    public void Clear(Type type) => _overrides.Remove(type);
}
