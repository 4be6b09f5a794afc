using System.Collections.Concurrent;
using System.Reflection;

namespace Hush.Engine;

/// <summary>
/// The members content may set on a type: its instance fields (private and underscored ones
/// included) and settable properties, down to but not including the engine's base classes.
/// Read once per type.
/// </summary>
internal sealed class TypeMembers
{
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    private static readonly ConcurrentDictionary<Type, TypeMembers> s_cache = new();
    private readonly Dictionary<string, TypeMember> _byName = new(StringComparer.Ordinal);

    private TypeMembers(Type type)
    {
        // The most derived declaration of a name wins.
        for (var t = type; t is not null && !IsBase(t); t = t.BaseType)
        {
            foreach (var field in t.GetFields(Declared))
            {
                if (!field.Name.Contains('<', StringComparison.Ordinal))
                {
                    _byName.TryAdd(field.Name, new TypeMember(field));
                }
            }

            foreach (var property in t.GetProperties(Declared))
            {
                if (property.SetMethod is not null && property.GetIndexParameters().Length == 0)
                {
                    _byName.TryAdd(property.Name, new TypeMember(property));
                }
            }
        }
    }

    public IEnumerable<string> Names => _byName.Keys;

    public static TypeMembers Of(Type type) => s_cache.GetOrAdd(type, static t => new TypeMembers(t));

    public TypeMember? Find(string name) => _byName.GetValueOrDefault(name);

    private static bool IsBase(Type t) =>
        t == typeof(object) || t == typeof(ValueType) || t == typeof(Component) || t == typeof(EngineObject);
}
