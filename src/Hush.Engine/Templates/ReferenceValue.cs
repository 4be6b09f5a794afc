namespace Hush.Engine;

/// <summary>An object or component of the same instance, found by child indices from the instance's root.</summary>
internal sealed class ReferenceValue : TemplateValue
{
    public const int GameObjectItself = -1;
    public const int TransformItself = -2;

    public int[] Address { get; set; } = [];

    /// <summary>Index among the object's components (the transform not counted), or one of the constants.</summary>
    public int Component { get; set; } = GameObjectItself;

    public override object? Build(GameObject scope)
    {
        var target = scope;
        foreach (var index in Address)
        {
            target = target.Transform.GetChild(index).GameObject;
        }

        return Component switch
        {
            GameObjectItself => target,
            TransformItself => target.Transform,
            _ => target.Components[Component + 1],
        };
    }
}
