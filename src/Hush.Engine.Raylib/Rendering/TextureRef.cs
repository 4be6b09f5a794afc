namespace Hush.Engine.RaylibBackend.Rendering;

/// <summary>A GPU texture to sample: its id and size in pixels.</summary>
internal readonly record struct TextureRef(uint Id, int Width, int Height);
