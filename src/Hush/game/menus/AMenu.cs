using Hush.Core;

namespace Hush.Menus;

/// <summary>A panel of the game's flow: shown by activating its object, hidden by deactivating it.</summary>
public abstract class AMenu : VLBehaviour
{
    public virtual void Display() => GameObject.SetActive(true);

    public virtual void Hide() => GameObject.SetActive(false);

    /// <summary>Shows an interstitial when one is due, then continues (at once when none shows).</summary>
    protected static void AfterInterstitial(Action then) => HubCalls.ShowInterstitial(then);
}
