namespace Hush.Backend.Dashboard;

/// <summary>One chart of the dashboard: a value per category for each A/B group, drawn side by side.</summary>
public sealed record Figure(string Id, string Title, string Unit, IReadOnlyList<string> Categories, IReadOnlyList<Series> Series, string? Note = null);

/// <summary>One group's values, one per category of its figure.</summary>
public sealed record Series(string Name, IReadOnlyList<double> Values);
