/*
 * Gives the template tests one component that covers the field kinds a content file can set, from
 * numbers and vectors to references and nested templates. Templates fill it while building, then
 * Awake writes a line to a static log that FixtureLight also uses.
 */
using System.Numerics;

namespace Hush.Engine.Tests.Templates;

/// <summary>A component with a field of every kind content can set; it records what it saw on creation.</summary>
[ExecutionOrder(-10)]
public sealed class FixtureBrain : Component
{
    public static readonly List<string> AwakeLog = new();

    public int count;
    public float speed;
    public bool loud;
    public string label = string.Empty;
    public Mood_e mood;
    public Vector2 v2;
    public Vector3 v3;
    public Vector4 v4;
    public Quaternion q = Quaternion.Identity;
    public Color tint;
    public Color hexTint;
    public int[]? numbers;
    public List<string>? names;
    public FixtureStats? stats;
    public FixtureRange range;
    public FixtureDrop? drop;
    public List<FixtureDrop>? drops;
    public GameObject? target;
    public Transform? eyes;
    public FixtureLight? light;
    public FixtureLight[]? lights;
    public TextAsset? note;
    public Template? spawn;
    /// <summary>
    /// Nothing here assigns it, so any value but -1 in Secret came from content.
    /// </summary>
    private float _secret = -1f;

    public float Secret => _secret;

    public int Level { get; set; }

    /// <summary>
    /// Records whether the references were already set at this moment.
    /// </summary>
    protected internal override void Awake() =>
        AwakeLog.Add($"brain {Transform.Root.GameObject.Name}/{GameObject.Name} target={target != null} light={light != null}");
}
