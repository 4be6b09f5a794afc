using Hush.Engine.UI;
using Hush.Items;

namespace Hush.Automation.Play;

/// <summary>The night-vision camera: strike what comes into reach, and hide to spare the battery.</summary>
public sealed class CameraPlay : StrikePlay
{
    public override Mode_e Mode => Mode_e.Camera;

    protected override float Charge() => GameProbe.Item is { } item && Members.Get(item, "_iBattery") is Image battery ? battery.FillAmount : 1f;
}
