namespace Hush.Backend.Sessions;

/// <summary>A body the API refuses: the JSON path of the fault and what is wrong there.</summary>
public sealed class InvalidSessionException(string field, string problem) : Exception(field + ": " + problem)
{
    public string Field { get; } = field;

    public string Problem { get; } = problem;
}
