using Hush.Engine;
using Hush.Services.Ads;
using Hush.Services.Feedback;
using Hush.Services.Hub;
using Hush.Services.I18n;

namespace Hush.Core;

/// <summary>
/// Every call the game makes into the services hub, in one place. The hub may be missing (its
/// template absent or damaged, which the bootstrap reports once): then ads are never shown and
/// their continuations run at once, a rewarded ad is not earned, nothing is reported, texts keep
/// their keys and sounds stay silent, so the game still plays from home to a won level.
/// </summary>
public static class HubCalls
{
    /// <summary>The live hub, or a real null (a destroyed hub counts as absent).</summary>
    public static VLManager? Hub
    {
        get
        {
            var hub = VLBehaviour.VLMANAGER != null ? VLBehaviour.VLMANAGER : VLManager.instance;
            return hub != null ? hub : null;
        }
    }

    public static bool HasHub => Hub is not null;

    /// <summary>The sound manager, or null without the hub (callers use <c>?.</c> on this plain null).</summary>
    public static SoundManager? Sound => Present(Hub?.soundManager);

    /// <summary>The localisation manager, or null without the hub.</summary>
    public static I18nManager? I18n => Present(Hub?.i18nManager);

    private static AdsManager? Ads => Present(Hub?.adsManager);

    /// <summary>The translation of <paramref name="key"/>; the key itself without the hub.</summary>
    public static string GetString(string key) => I18n is { } i18n ? i18n.GetString(key) : key;

    /// <summary>Shows an interstitial when one is due, then runs <paramref name="then"/>; at once without ads.</summary>
    public static void ShowInterstitial(Action then)
    {
        if (Ads is { } ads)
        {
            ads.ShowInterstitial(then, -1f, false);
            return;
        }

        Run(then);
    }

    /// <summary>Shows a rewarded ad; without ads the callback hears at once that nothing was earned.</summary>
    public static void ShowRewarded(Action<bool> callback)
    {
        if (Ads is { } ads)
        {
            ads.ShowRewarded(callback);
            return;
        }

        callback(false);
    }

    public static void OnGameStarted(int level) => Hub?.OnGameStarted(level);

    public static void OnGameFinished(bool levelComplete) => Hub?.OnGameFinished(levelComplete);

    /// <summary>Ends the level with <paramref name="data"/> as its end data (JSON) for the analytics.</summary>
    public static void OnGameFinished<T>(bool levelComplete, T data) => Hub?.OnGameFinished(levelComplete, data);

    /// <summary>The settings manager (its window lives with the hub), or null without the hub.</summary>
    public static SettingManager? Settings => Present(Hub?.settingManager);

    /// <summary>Whether the settings window can be opened.</summary>
    public static bool HasSettings => Settings is not null;

    public static void ShowSettings() => Settings?.Show();

    /// <summary>Whether a full-screen ad is on screen; never without the hub.</summary>
    public static bool FullScreenAdVisible => Ads is { } ads && ads.IsInterstitialOrRewardedVisible();

    private static T? Present<T>(T? component)
        where T : Component => component != null ? component : null;

    private static void Run(Action then)
    {
        try
        {
            then();
        }
        catch (Exception e)
        {
            // As the ads manager does with its continuations: the caller's fault is logged, not thrown at the menu.
            Log.Exception(e, "the continuation after a skipped interstitial failed");
        }
    }
}
