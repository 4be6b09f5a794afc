namespace Hush.Items;

/// <summary>The plain remote: nothing but the item contract's own behaviour; its holder punches.</summary>
public sealed class Remote : IMode
{
    public override void On() => base.On();

    public override void Off() => base.Off();
}
