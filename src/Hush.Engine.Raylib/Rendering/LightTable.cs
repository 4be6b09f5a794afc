using System.Numerics;

namespace Hush.Engine.RaylibBackend.Rendering;

/// <summary>
/// The scene's lights packed for the lighting program, once per camera, and for each object the
/// list of those that can reach it (a directional light always; a point or spot light when the
/// object's box lies within its range and not wholly behind a spot), so a pixel only pays for the
/// lights that matter to it.
/// </summary>
internal sealed class LightTable
{
    public const int Directional = 0;
    public const int Point = 1;
    public const int Spot = 2;

    /// <summary>Fraction of a spot's half-angle lit fully; the rest fades to the cone's edge.</summary>
    public const float SpotInnerFraction = 0.55f;

    private readonly Vector4[] _position = new Vector4[LitShader.MaxLights];
    private readonly Vector4[] _direction = new Vector4[LitShader.MaxLights];
    private readonly Vector4[] _color = new Vector4[LitShader.MaxLights];
    private readonly Vector4[] _cone = new Vector4[LitShader.MaxLights];
    private readonly int[] _selection = new int[LitShader.MaxLights];
    private readonly Vector4[] _packedPosition = new Vector4[LitShaders.MaxVariantLights];
    private readonly Vector4[] _packedDirection = new Vector4[LitShaders.MaxVariantLights];
    private readonly Vector4[] _packedColor = new Vector4[LitShaders.MaxVariantLights];
    private readonly Vector4[] _packedCone = new Vector4[LitShaders.MaxVariantLights];
    private bool _warnedFull;

    public int Count { get; private set; }

    public ReadOnlySpan<int> Selection(int count) => _selection.AsSpan(0, count);

    public void Gather(RenderScene scene)
    {
        Count = 0;
        var lights = scene.Lights;
        for (var i = 0; i < lights.Count; i++)
        {
            var light = lights[i];
            if (!light.IsActiveAndEnabled || !(light.intensity > 0f))
            {
                continue;
            }

            if (Count == LitShader.MaxLights)
            {
                if (!_warnedFull)
                {
                    Log.Warning($"Rendering: more than {LitShader.MaxLights} lights are on; the later ones are left out");
                    _warnedFull = true;
                }

                break;
            }

            Add(light);
        }
    }

    public void Upload(LitShader shader)
    {
        var n = Count;
        Uniforms.Set(shader.LightPosition, _position.AsSpan(0, n));
        Uniforms.Set(shader.LightDirection, _direction.AsSpan(0, n));
        Uniforms.Set(shader.LightColor, _color.AsSpan(0, n));
        Uniforms.Set(shader.LightCone, _cone.AsSpan(0, n));
    }

    /// <summary>The first <paramref name="count"/> selected lights, packed in order for a variant built for that many.</summary>
    public void UploadSelection(LitShader shader, int count)
    {
        var n = Math.Min(count, LitShaders.MaxVariantLights);
        for (var k = 0; k < n; k++)
        {
            var i = _selection[k];
            _packedPosition[k] = _position[i];
            _packedDirection[k] = _direction[i];
            _packedColor[k] = _color[i];
            _packedCone[k] = _cone[i];
        }

        Uniforms.Set(shader.ObjectLightPosition, _packedPosition.AsSpan(0, n));
        Uniforms.Set(shader.ObjectLightDirection, _packedDirection.AsSpan(0, n));
        Uniforms.Set(shader.ObjectLightColor, _packedColor.AsSpan(0, n));
        Uniforms.Set(shader.ObjectLightCone, _packedCone.AsSpan(0, n));
    }

    /// <summary>Puts the lights that can reach <paramref name="bounds"/> into the selection; returns how many.</summary>
    public int Select(in Bounds bounds)
    {
        var n = 0;
        var radius = bounds.Extents.Length();
        for (var i = 0; i < Count; i++)
        {
            var type = (int)_direction[i].W;
            if (type != Directional)
            {
                var p = new Vector3(_position[i].X, _position[i].Y, _position[i].Z);
                var range = _position[i].W;
                var closest = Vector3.Clamp(p, bounds.Min, bounds.Max);
                if (Vector3.DistanceSquared(p, closest) > range * range)
                {
                    continue;
                }

                if (type == Spot && OutsideCone(i, p, bounds.Center, radius))
                {
                    continue;
                }
            }

            _selection[n++] = i;
        }

        return n;
    }

    // True when a sphere lies wholly outside a spot's cone: its direction from the apex is further
    // from the axis than the half-angle plus the angle the sphere takes up.
    private bool OutsideCone(int i, Vector3 apex, Vector3 centre, float radius)
    {
        var v = centre - apex;
        var distance = v.Length();
        if (distance <= radius)
        {
            return false;
        }

        var axis = new Vector3(_direction[i].X, _direction[i].Y, _direction[i].Z);
        var cosHalf = _cone[i].X;
        var sinHalf = MathF.Sqrt(MathF.Max(0f, 1f - (cosHalf * cosHalf)));
        var sinExtra = radius / distance;
        var cosExtra = MathF.Sqrt(MathF.Max(0f, 1f - (sinExtra * sinExtra)));
        var cosLimit = (cosHalf * cosExtra) - (sinHalf * sinExtra);
        // A half-angle and margin past a right angle would wrap round: keep such a light.
        if ((cosHalf * sinExtra) + (sinHalf * cosExtra) < 0f)
        {
            return false;
        }

        return Vector3.Dot(v, axis) / distance < cosLimit;
    }

    private void Add(Light light)
    {
        var t = light.Transform;
        var i = Count++;
        var type = light.type switch
        {
            LightType.Directional => Directional,
            LightType.Spot => Spot,
            _ => Point,
        };
        var forward = t.Forward;
        forward = forward.LengthSquared() > 1e-12f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        var p = t.Position;
        var range = MathF.Max(1e-3f, float.IsFinite(light.range) ? light.range : 0f);
        _position[i] = new Vector4(p, range);
        _direction[i] = new Vector4(forward, type);
        var c = light.color;
        _color[i] = new Vector4(c.R * light.intensity, c.G * light.intensity, c.B * light.intensity, 0f);
        var half = Math.Clamp(float.IsFinite(light.spotAngle) ? light.spotAngle : 30f, 0.1f, 179f) * 0.5f * Rotations.Deg2Rad;
        var cosOuter = MathF.Cos(half);
        var cosInner = MathF.Cos(half * SpotInnerFraction);
        _cone[i] = new Vector4(cosOuter, 1f / MathF.Max(1e-4f, cosInner - cosOuter), 0f, 0f);
    }
}
