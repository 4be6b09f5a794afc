using System.Reflection;

namespace Hush.Engine;

/// <summary>
/// Finds component classes by the names content gives them: the simple class name, or the full
/// name where two assemblies share a simple name. Searches the loaded assemblies that build on
/// the engine, plus any registered ones.
/// </summary>
public static class ComponentTypes
{
    private static readonly object s_gate = new();
    private static readonly HashSet<Assembly> s_registered = new();
    private static readonly HashSet<Assembly> s_scanned = new();
    private static readonly Dictionary<string, List<Type>> s_bySimpleName = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Type> s_byFullName = new(StringComparer.Ordinal);

    /// <summary>Makes the components of an assembly that is not loaded yet findable.</summary>
    public static void RegisterAssembly(Assembly assembly)
    {
        lock (s_gate)
        {
            s_registered.Add(assembly);
        }
    }

    /// <summary>The component type named <paramref name="name"/>, or null with the reason.</summary>
    public static Type? Find(string name, out string? error)
    {
        lock (s_gate)
        {
            var type = Lookup(name, out error);
            if (type is null && error is null && ScanNewAssemblies())
            {
                type = Lookup(name, out error);
            }

            if (type is null && error is null)
            {
                error = $"unknown component type \"{name}\"";
            }

            return type;
        }
    }

    private static Type? Lookup(string name, out string? error)
    {
        error = null;
        if (s_byFullName.TryGetValue(name, out var exact))
        {
            return exact;
        }

        if (!s_bySimpleName.TryGetValue(name, out var matches))
        {
            return null;
        }

        if (matches.Count > 1)
        {
            error = $"component type \"{name}\" is ambiguous: write one of {string.Join(", ", matches.Select(t => t.FullName))}";
            return null;
        }

        return matches[0];
    }

    private static bool ScanNewAssemblies()
    {
        var engine = typeof(Component).Assembly;
        var engineName = engine.GetName().Name;
        var found = false;
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies().Concat(s_registered))
        {
            if (!s_scanned.Add(assembly))
            {
                continue;
            }

            if (assembly != engine && !assembly.GetReferencedAssemblies().Any(a => a.Name == engineName))
            {
                continue;
            }

            foreach (var type in TypesOf(assembly))
            {
                // Classes nested out of sight (a test's private helper) would only make public names ambiguous.
                if (type.IsAbstract || type.IsGenericTypeDefinition || (type.IsNested && !type.IsNestedPublic) || !typeof(Component).IsAssignableFrom(type))
                {
                    continue;
                }

                if (!s_bySimpleName.TryGetValue(type.Name, out var list))
                {
                    s_bySimpleName[type.Name] = list = new List<Type>();
                }

                list.Add(type);
                s_byFullName[type.FullName ?? type.Name] = type;
                found = true;
            }
        }

        return found;
    }

    private static IEnumerable<Type> TypesOf(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.OfType<Type>();
        }
    }
}
