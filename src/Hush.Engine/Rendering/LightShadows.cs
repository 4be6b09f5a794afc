namespace Hush.Engine;

/// <summary>Kept from content; the backend draws no shadows.</summary>
public enum LightShadows
{
    None = 0,
    Hard = 1,
    Soft = 2,
}
