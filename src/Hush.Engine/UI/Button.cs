namespace Hush.Engine.UI;

/// <summary>
/// A push button: <see cref="OnPress"/> when a pointer goes down on it, <see cref="OnRelease"/>
/// when that pointer goes up anywhere (a held control ends however the finger leaves), and
/// <see cref="OnClick"/> when it goes up over the button again.
/// </summary>
public class Button : Selectable
{
    public UiEvent OnClick { get; } = new();

    public UiEvent OnPress { get; } = new();

    public UiEvent OnRelease { get; } = new();

    /// <summary>Clicks the button from code (scripts, tests) when it is interactable and active.</summary>
    public void Click()
    {
        if (UiLive.CanReceive(this) && IsInteractable())
        {
            OnClick.Invoke();
        }
    }

    protected override void OnPressed(in PointerEvent e) => OnPress.Invoke();

    protected override void OnReleased(in PointerEvent e) => OnRelease.Invoke();

    protected override void OnClicked(in PointerEvent e) => OnClick.Invoke();
}
