namespace Hush.Engine;

/// <summary>A loaded template, or none and every fault that kept it from loading.</summary>
public sealed record TemplateLoadResult(Template? Template, IReadOnlyList<ContentFault> Faults);
