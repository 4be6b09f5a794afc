namespace Hush.Services.Sdk;

/// <summary>The preset patterns of the haptics SDK.</summary>
public enum HapticPattern
{
    SoftImpact,
    LightImpact,
    MediumImpact,
    HeavyImpact,
    RigidImpact,
    Failure,
    Selection,
    Success,
    Warning,
}
