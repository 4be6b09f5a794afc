using System.Runtime.CompilerServices;

namespace Hush.Engine;

/// <summary>A plain class, record or struct written as a JSON object of its members.</summary>
internal sealed class ObjectValue(Type type, IReadOnlyList<TemplateField> fields) : TemplateValue
{
    public override object? Build(GameObject scope)
    {
        // Records without a parameterless constructor are filled member by member.
        var instance = HasParameterlessConstructor(type)
            ? Activator.CreateInstance(type, nonPublic: true)!
            : RuntimeHelpers.GetUninitializedObject(type);
        foreach (var field in fields)
        {
            field.Member.Set(instance, field.Value.Build(scope));
        }

        return instance;
    }

    public static bool HasParameterlessConstructor(Type type) =>
        type.IsValueType || type.GetConstructor(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes) is not null;
}
