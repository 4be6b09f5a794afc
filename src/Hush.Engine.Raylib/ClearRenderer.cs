using Hush.Engine;
using Raylib_cs;

namespace Hush.Engine.RaylibBackend;

/// <summary>Clears to the room's near-black; the scene renderer replaces it.</summary>
public sealed class ClearRenderer : IFrameRenderer
{
    public void Load(World world)
    {
    }

    public void Draw(World world) => Raylib.ClearBackground(new Raylib_cs.Color(6, 7, 10, 255));

    public void Dispose()
    {
    }
}
