/*
 * Draw sets the camera's matrices and the depth and culling state once, then queues particle
 * systems first and beams after them into raylib's batch. DrawParticles and DrawBeam compute
 * corners in world space and fade colours by fog before the vertices are queued. The batch is
 * flushed at the start and at the end, so that earlier drawing does not get these matrices and
 * these quads do not get later state. Blend, depth writes and culling are left changed for the
 * caller to restore.
 */
using System.Numerics;
using Raylib_cs;

namespace Hush.Engine.RaylibBackend.Rendering;

/// <summary>
/// Particles as camera-facing quads and volumetric lines as glowing beams, through raylib's batch
/// with the camera's matrices. They test depth against the surfaces but do not write it, take the
/// fog on the CPU, and are not lit (flames and glows light themselves).
/// </summary>
internal sealed class EffectRenderer
{
    private readonly GpuTextures _textures;

    public EffectRenderer(GpuTextures textures) => _textures = textures;

    public void Draw(RenderScene scene, Camera camera, in CameraView view, PostEffect? effect, int frame)
    {
        var systems = scene.ParticleSystems;
        var lines = scene.Lines;
        // Returning here leaves the batch and the GPU state untouched.
        if (systems.Count == 0 && lines.Count == 0)
        {
            return;
        }

        // raylib's matrices are column-vector ones: ours transposed.
        Rlgl.DrawRenderBatchActive();
        // The batch uses the matrices in force when it is flushed, not when vertices are queued,
        // which is why the flush comes first.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(view.Projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view.View));
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        // Quads and beams are flat and must show whichever way their corners turn.
        Rlgl.DisableBackfaceCulling();
        var fogScale = effect is null ? 1f : MathF.Max(0f, effect.fogScale);

        for (var i = 0; i < systems.Count; i++)
        {
            var ps = systems[i];
            if (ps.IsActiveAndEnabled && ps.ParticleCount > 0 && (camera.cullingMask & (1 << (ps.GameObject.Layer & 31))) != 0)
            {
                DrawParticles(ps, scene.Environment, view, fogScale, frame);
            }
        }

        // Additive light sums to the same result in any order, so the beams need no sorting.
        Rlgl.SetBlendMode(BlendMode.Additive);
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            if (line.IsActiveAndEnabled && (camera.cullingMask & (1 << (line.GameObject.Layer & 31))) != 0)
            {
                DrawBeam(line, scene.Environment, view, fogScale);
            }
        }

        // Sends what is still queued while this camera's matrices and state are in force.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
    }

    private void DrawParticles(ParticleSystem ps, RenderEnvironment environment, in CameraView view, float fogScale, int frame)
    {
        var material = ps.material;
        // A system without a material glows: additive, white tint and the built-in dot texture.
        var additive = material is null || material.RenderMode == RenderMode.Additive;
        var texture = material?.MainTexture is { } t ? _textures.Resolve(t, frame) : _textures.Dot;
        var tint = material?.Color ?? Color.White;
        Rlgl.SetBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
        Rlgl.SetTexture(texture.Id);
        var local = ps.simulationSpace == ParticleSimulationSpace.Local;
        // Local particles move with their system and need its matrix; the others are stored in
        // world space already.
        var toWorld = local ? ps.Transform.LocalToWorld : Matrix4x4.Identity;
        var particles = ps.Particles;
        Rlgl.Begin((int)DrawMode.Quads);
        for (var i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            var centre = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
            var half = p.Size * 0.5f;
            // Written as a negation so that a NaN size is skipped along with zero and negative
            // ones.
            if (!(half > 0f))
            {
                continue;
            }

            var c = p.Color * tint;
            // The scale is capped at 1, so it can weaken this fog but not strengthen it: an amount
            // of 0.6 at scale 0.5 gives 0.3.
            var fog = environment.FogAmount(Vector3.Distance(centre, view.Position)) * MathF.Min(1f, fogScale);
            // An additive particle fades towards black, which adds nothing; a blended one turns to
            // the fog colour but keeps its own alpha.
            c = additive ? c * (1f - fog) : Color.Lerp(c, environment.FogColor.WithAlpha(c.A), fog);
            Quad(centre, view.Right * half, view.Up * half, c, 0f, 1f);
        }

        Rlgl.End();
    }

    private void DrawBeam(VolumetricLine line, RenderEnvironment environment, in CameraView view, float fogScale)
    {
        var a = line.WorldStart;
        var b = line.WorldEnd;
        var axis = b - a;
        var length = axis.Length();
        // Too short a line has no usable direction to divide out below; the negated tests also
        // reject NaN.
        if (!(length > 1e-5f) || !(line.lineWidth > 0f))
        {
            return;
        }

        axis /= length;
        var middle = (a + b) * 0.5f;
        // The cross product is at right angles to both the beam and the line to the camera, so the
        // strip turns its flat side to the viewer. Seen end on it shrinks to nothing, and the
        // camera's right is used instead.
        var side = Vector3.Cross(axis, view.Position - middle);
        side = side.LengthSquared() > 1e-10f ? Vector3.Normalize(side) : view.Right;
        // The glow reaches a line width beyond the core on each side.
        side *= line.lineWidth;
        // One fog value, taken at the middle, serves the whole beam.
        var fog = environment.FogAmount(Vector3.Distance(middle, view.Position)) * MathF.Min(1f, fogScale);
        var c = line.lineColor * (1f - fog);
        Rlgl.SetTexture(_textures.Beam.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(To8(c.R), To8(c.G), To8(c.B), To8(c.A));
        // The texture's u runs 0 to 1 across the width while v stays at 0.5, so the glow profile
        // is the same along the whole length.
        Rlgl.TexCoord2f(0f, 0.5f);
        Rlgl.Vertex3f(a.X - side.X, a.Y - side.Y, a.Z - side.Z);
        Rlgl.TexCoord2f(1f, 0.5f);
        Rlgl.Vertex3f(a.X + side.X, a.Y + side.Y, a.Z + side.Z);
        Rlgl.TexCoord2f(1f, 0.5f);
        Rlgl.Vertex3f(b.X + side.X, b.Y + side.Y, b.Z + side.Z);
        Rlgl.TexCoord2f(0f, 0.5f);
        Rlgl.Vertex3f(b.X - side.X, b.Y - side.Y, b.Z - side.Z);
        Rlgl.End();
    }

    /// <summary>
    /// Must be called between Begin and End with the texture already set. The colour is given once
    /// and holds for the four corners, which go round from bottom left.
    /// </summary>
    private static void Quad(Vector3 centre, Vector3 right, Vector3 up, Color c, float v0, float v1)
    {
        Rlgl.Color4ub(To8(c.R), To8(c.G), To8(c.B), To8(c.A));
        var bl = centre - right - up;
        var br = centre + right - up;
        var tr = centre + right + up;
        var tl = centre - right + up;
        Rlgl.TexCoord2f(0f, v0);
        Rlgl.Vertex3f(bl.X, bl.Y, bl.Z);
        Rlgl.TexCoord2f(1f, v0);
        Rlgl.Vertex3f(br.X, br.Y, br.Z);
        Rlgl.TexCoord2f(1f, v1);
        Rlgl.Vertex3f(tr.X, tr.Y, tr.Z);
        Rlgl.TexCoord2f(0f, v1);
        Rlgl.Vertex3f(tl.X, tl.Y, tl.Z);
    }

    private static byte To8(float c) => (byte)MathF.Round(Math.Clamp(c, 0f, 1f) * 255f);
}
