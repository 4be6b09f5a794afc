/*
 * Builds a new typed array on each call, building its items in order against the same scope.
 */
namespace Hush.Engine;

internal sealed class ArrayValue(Type elementType, TemplateValue[] items) : TemplateValue
{
    public override object? Build(GameObject scope)
    {
        var array = Array.CreateInstance(elementType, items.Length);
        for (var i = 0; i < items.Length; i++)
        {
            // A null item is stored as the default value when elementType is a value type.
            array.SetValue(items[i].Build(scope), i);
        }

        return array;
    }
}
