/*
 * Tracks one GPU texture's handle, size, version and last use; Release frees it and resets the
 * entry so that it can be filled again.
 */
using Raylib_cs;

namespace Hush.Engine.RaylibBackend.Rendering;

/// <summary>One texture of ours on the GPU: uploaded pixels, or a render target with its picture.</summary>
internal sealed class GpuTexture
{
    public uint Id { get; set; }

    public int Width { get; set; }

    public int Height { get; set; }

    public int Version { get; set; } = -1;

    public bool IsTarget { get; set; }

    public RenderTexture2D Target { get; set; }

    public int LastUsedFrame { get; set; }

    public TextureRef Ref => new(Id, Width, Height);

    public void Release()
    {
        // A target's Id names its colour texture, which goes with the render texture, so only one
        // branch may run.
        if (IsTarget)
        {
            if (Target.Id != 0)
            {
                Raylib.UnloadRenderTexture(Target);
            }
        }
        else if (Id != 0)
        {
            Rlgl.UnloadTexture(Id);
        }

        Id = 0;
        Target = default;
        Version = -1;
    }
}
