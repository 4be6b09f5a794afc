using Hush.Items;

namespace Hush.Automation.Play;

/// <summary>The candle: strike what comes into reach; the flame burns down whatever the player does.</summary>
public sealed class CandlePlay : StrikePlay
{
    public override Mode_e Mode => Mode_e.Candle;
}
