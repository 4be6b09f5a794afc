/*
 * Puts a field or a property behind one name, type and setter; each constructor fills just one of
 * the two backing references, and Set writes through whichever is present.
 */
using System.Reflection;

namespace Hush.Engine;

/// <summary>A field or settable property that content can set, by its name in code.</summary>
internal sealed class TypeMember
{
    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    public TypeMember(FieldInfo field)
    {
        _field = field;
        Name = field.Name;
        Type = field.FieldType;
        IsReadOnly = field.IsInitOnly;
    }

    public TypeMember(PropertyInfo property)
    {
        _property = property;
        Name = property.Name;
        Type = property.PropertyType;
    }

    public string Name { get; }

    public Type Type { get; }

    /// <summary>
    /// Comes from the field's init-only flag; a member built from a property leaves it false.
    /// </summary>
    public bool IsReadOnly { get; }

    public void Set(object target, object? value)
    {
        if (_field is not null)
        {
            _field.SetValue(target, value);
        }
        else
        {
            _property!.SetValue(target, value);
        }
    }
}
