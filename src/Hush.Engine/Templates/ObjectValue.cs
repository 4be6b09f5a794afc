using System.Reflection;
using System.Runtime.CompilerServices;

namespace Hush.Engine;

/// <summary>A plain class, record or struct written as a JSON object of its members.</summary>
internal sealed class ObjectValue(Type type, IReadOnlyList<TemplateField> fields) : TemplateValue
{
    // Records without a parameterless constructor are filled member by member.
    private readonly bool _construct = type.IsValueType
        || type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null;

    public override object? Build(GameObject scope)
    {
        var instance = _construct ? Activator.CreateInstance(type, nonPublic: true)! : RuntimeHelpers.GetUninitializedObject(type);
        foreach (var field in fields)
        {
            field.Member.Set(instance, field.Value.Build(scope));
        }

        return instance;
    }
}
