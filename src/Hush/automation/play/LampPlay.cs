using Hush.Engine.UI;
using Hush.Items;

namespace Hush.Automation.Play;

/// <summary>The torch: strike what comes into reach, and hide to recharge when the gauge runs low.</summary>
public sealed class LampPlay : StrikePlay
{
    public override Mode_e Mode => Mode_e.Lamp;

    protected override float Charge() => GameProbe.Item is { } item && Members.Get(item, "_fill") is Image fill ? fill.FillAmount : 1f;
}
