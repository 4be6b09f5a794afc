namespace Hush.Engine;

/// <summary>
/// A light the backend lights the scene with while it is enabled on an active object. A directional
/// light shines along its object's forward; a spot light along its forward within <see cref="spotAngle"/>
/// degrees (full cone) up to <see cref="range"/>; a point light all round up to <see cref="range"/>.
/// </summary>
public sealed class Light : Component
{
    public LightType type = LightType.Point;
    public Color color = Color.White;
    public float intensity = 1f;
    public float range = 10f;
    public float spotAngle = 30f;
    public LightShadows shadows;

    protected internal override void OnEnable() => GameObject.World.GetSystem<RenderScene>().Add(this);

    protected internal override void OnDisable() => GameObject.World.GetSystem<RenderScene>().Remove(this);
}
