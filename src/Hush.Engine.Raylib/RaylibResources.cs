using Hush.Engine;
using Hush.Engine.RaylibBackend.Content;

namespace Hush.Engine.RaylibBackend;

/// <summary>The resource loaders this backend adds: pictures (PNG) as textures.</summary>
public static class RaylibResources
{
    public static void RegisterLoaders() => Resources.RegisterLoader(new TextureLoader());
}
