namespace Hush.Engine;

/// <summary>
/// Start-up priority: lower runs first, for creation, enable, first-frame and frame steps alike.
/// The world's <see cref="ExecutionOrder"/> table can override it at run time.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
