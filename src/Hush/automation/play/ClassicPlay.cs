using Hush.Items;

namespace Hush.Automation.Play;

/// <summary>The bare hands: punch what comes into reach.</summary>
public sealed class ClassicPlay : StrikePlay
{
    public override Mode_e Mode => Mode_e.Classic;
}
