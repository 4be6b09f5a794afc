namespace Hush.Engine;

/// <summary>One fault found in a content file: the file, where in it (a JSON path such as $.children[2].components[0]), and what is wrong.</summary>
public sealed record ContentFault(string File, string JsonPath, string Message)
{
    public override string ToString() => $"{File}: {JsonPath}: {Message}";
}
