namespace Hush.Engine;

public enum KeyInterpolation
{
    Linear = 0,

    /// <summary>Holds each key's value until the next key.</summary>
    Step = 1,

    /// <summary>Eases in and out between keys.</summary>
    Smooth = 2,
}
