namespace Hush.Engine;

/// <summary>A loaded template, or none and every fault that kept it from loading.</summary>
public sealed record TemplateLoadResult(Template? Template, IReadOnlyList<ContentFault> Faults)
{
    /// <summary>Optional nested objects left out because their template did not load; the template loads without them.</summary>
    public IReadOnlyList<LeftOutObject> LeftOut { get; init; } = [];
}
