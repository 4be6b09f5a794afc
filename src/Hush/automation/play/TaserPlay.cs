using Hush.Items;

namespace Hush.Automation.Play;

/// <summary>The stun gun: let a monster come within the tase's reach, look, aim and tase once the last tase is over.</summary>
public sealed class TaserPlay : StrikePlay
{
    public override Mode_e Mode => Mode_e.Taser;

    protected override bool ReadyToStrike() => GameProbe.Item is not Taser taser || taser.canTase;
}
