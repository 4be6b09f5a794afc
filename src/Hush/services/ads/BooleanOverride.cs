namespace Hush.Services.Ads;

/// <summary>A setting's override: none, or forced on or off.</summary>
public enum BooleanOverride
{
    NoOverride = 0,
    True = 1,
    False = 2,
}
