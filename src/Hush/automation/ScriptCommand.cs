using System.Numerics;
using System.Text.Json.Nodes;
using Hush.Engine;

namespace Hush.Automation;

/// <summary>One parsed script line: its verb and the arguments that verb takes, already checked.</summary>
public sealed record ScriptCommand(int Line, ScriptVerb Verb)
{
    /// <summary>The element name, preference key, scene path, snapshot query or file the verb names.</summary>
    public string Target { get; init; } = string.Empty;

    public PrefKind PrefKind { get; init; }

    /// <summary>The value of a pref line, as written (already checked against its kind).</summary>
    public string PrefValue { get; init; } = string.Empty;

    /// <summary>Game seconds of a wait, or the duration of a drag.</summary>
    public float Seconds { get; init; }

    public int Count { get; init; }

    /// <summary>The movement of a drag, or the point of a tap, in screen pixels with y up.</summary>
    public Vector2 Vector { get; init; }

    /// <summary>A tap at <see cref="Vector"/> rather than at the screen centre.</summary>
    public bool HasPoint { get; init; }

    public Key Key { get; init; }

    public bool Down { get; init; }

    public CompareOp Op { get; init; }

    /// <summary>The right-hand side of an expect line (null for the literal null).</summary>
    public JsonNode? Expected { get; init; }

    /// <summary>True when <see cref="Verb"/> is a boot the parser put before the first command that needs the game.</summary>
    public bool Implicit { get; init; }
}
