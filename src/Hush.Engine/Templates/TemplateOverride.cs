namespace Hush.Engine;

/// <summary>Changes to one object inside a nested template, found by its child indices from the nested root.</summary>
internal sealed record TemplateOverride(int[] Address, TemplateObject Changes);
