using System.Numerics;

namespace Hush.Engine;

/// <summary>A glowing beam from <see cref="startPos"/> to <see cref="endPos"/> (in its object's local space), drawn by the backend.</summary>
public sealed class VolumetricLine : Component
{
    public Vector3 startPos;
    public Vector3 endPos = Vector3.UnitZ;
    public float lineWidth = 1f;
    public Color lineColor = Color.White;

    public Vector3 WorldStart => Transform.TransformPoint(startPos);

    public Vector3 WorldEnd => Transform.TransformPoint(endPos);

    public void SetStartAndEndPoints(Vector3 start, Vector3 end)
    {
        startPos = start;
        endPos = end;
    }

    protected internal override void OnEnable() => GameObject.World.GetSystem<RenderScene>().Add(this);

    protected internal override void OnDisable() => GameObject.World.GetSystem<RenderScene>().Remove(this);
}
