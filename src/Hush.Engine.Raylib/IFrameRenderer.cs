using Hush.Engine;

namespace Hush.Engine.RaylibBackend;

/// <summary>Draws one frame of the world inside the window's begin/end drawing pair.</summary>
public interface IFrameRenderer : IDisposable
{
    void Load(World world);

    void Draw(World world);
}
