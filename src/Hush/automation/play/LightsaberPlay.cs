using Hush.Items;

namespace Hush.Automation.Play;

/// <summary>The light sword: let a monster come within the blade's reach, look, wait for the blade to be lit and slash.</summary>
public sealed class LightsaberPlay : StrikePlay
{
    public override Mode_e Mode => Mode_e.Lightsaber;

    protected override bool ReadyToStrike() => GameProbe.Item is not Lightsaber saber || saber.currentScale >= Lightsaber.LENGTH * 0.9f;
}
