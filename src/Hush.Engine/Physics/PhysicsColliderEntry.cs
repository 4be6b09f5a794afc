namespace Hush.Engine;

/// <summary>A collider as one fixed step sees it: its world shape, its body and its contact properties.</summary>
internal struct PhysicsColliderEntry
{
    public Collider Collider;
    public WorldShape Shape;
    public Bounds SweepBounds;
    public int Body;
    public int Layer;
    public int Id;
    public bool Trigger;
    public bool Valid;
    public float Bounciness;
    public float Friction;
}
