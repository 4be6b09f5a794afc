namespace Hush.Engine;

/// <summary>A value read from a template, built afresh for each instance so instances share nothing mutable.</summary>
internal abstract class TemplateValue
{
    /// <param name="scope">The root object of the instance the value's file describes; references start there.</param>
    public abstract object? Build(GameObject scope);
}
