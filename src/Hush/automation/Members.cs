using System.Collections.Concurrent;
using System.Reflection;

namespace Hush.Automation;

/// <summary>
/// Reads a field or property by its name in code, public or not, from the type or its bases, and
/// answers null when the member does not exist (yet) or throws. The snapshot reads the game this
/// way so it keeps working while the game's classes are still growing.
/// </summary>
public static class Members
{
    private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly ConcurrentDictionary<(Type Type, string Name), MemberInfo?> s_cache = new();

    public static object? Get(object? target, string name)
    {
        if (target is null)
        {
            return null;
        }

        try
        {
            return Find(target.GetType(), name) switch
            {
                FieldInfo f => f.GetValue(target),
                PropertyInfo p => p.GetValue(target),
                _ => null,
            };
        }
        catch (TargetInvocationException)
        {
            return null;
        }
    }

    public static T? Get<T>(object? target, string name)
        where T : class => Get(target, name) as T;

    /// <summary>The value when it is a <typeparamref name="T"/>, else null.</summary>
    public static T? GetValue<T>(object? target, string name)
        where T : struct => Get(target, name) is T v ? v : null;

    public static bool Has(Type type, string name) => Find(type, name) is not null;

    /// <summary>A type of the game by its full name ("Hush.Level.Monster"), or null while it does not exist.</summary>
    public static Type? GameType(string fullName) => typeof(Members).Assembly.GetType(fullName);

    private static MemberInfo? Find(Type type, string name) => s_cache.GetOrAdd((type, name), static key =>
    {
        for (var t = key.Type; t is not null && t != typeof(object); t = t.BaseType)
        {
            var property = t.GetProperty(key.Name, Instance);
            if (property is not null && property.GetIndexParameters().Length == 0 && property.CanRead)
            {
                return property;
            }

            var field = t.GetField(key.Name, Instance);
            if (field is not null)
            {
                return field;
            }
        }

        return null;
    });
}
