namespace Hush.Engine;

/// <summary>An immutable value (number, text, enum, vector, colour) or a shared loaded resource.</summary>
internal sealed class ConstantValue(object? value) : TemplateValue
{
    public static readonly ConstantValue Null = new(null);

    public override object? Build(GameObject scope) => value;
}
