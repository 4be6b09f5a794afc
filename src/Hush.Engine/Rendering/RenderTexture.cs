namespace Hush.Engine;

/// <summary>A picture a camera draws into (its target texture), shown through a material like any texture.</summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(int width, int height, string name = "RenderTexture")
        : base(width, height, name)
    {
    }
}
