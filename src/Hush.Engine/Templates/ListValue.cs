/*
 * Each Build creates a new list of the given type and adds the items, built in array order against
 * one scope.
 */
using System.Collections;

namespace Hush.Engine;

internal sealed class ListValue(Type listType, TemplateValue[] items) : TemplateValue
{
    public override object? Build(GameObject scope)
    {
        var list = (IList)Activator.CreateInstance(listType)!;
        foreach (var item in items)
        {
            list.Add(item.Build(scope));
        }

        return list;
    }
}
