/*
 * Drives the rating prompt from the shipped template through taps on its stars and buttons. A
 * rating below the threshold leads to an improvement page and is recorded on submit; one at or
 * above it is recorded at once and opens the store page. Tests observe the result through the
 * visible windows, the stored shown and done marks, the onComplete values and the list of
 * addresses passed to the opener. BuildPopup sets the rules before Show is called, and Relaunch
 * stands between two sessions where persistence matters.
 */
using Hush.Engine;
using Hush.Services.Feedback;
using Hush.Services.Hub;

namespace Hush.Tests.Services;

[Collection("World")]
public sealed class VLRatePopupTests : SettingsTest
{
    private const string Store = "https://play.google.com/store/apps/details?id=com.hush.game";

    /// <summary>
    /// Collects the value of each completion: true after a rating, false after closing without one.
    /// It belongs to the test, so it keeps its entries across a relaunch.
    /// </summary>
    private readonly List<bool> _completed = new();

    /// <summary>
    /// The test application's opener only records addresses, so the cast gives access to what would
    /// have been opened.
    /// </summary>
    private IReadOnlyList<string> Opened => ((RecordingAddressOpener)Application.Current.Opener).Opened;

    /// <summary>The shipped prompt under the hub, with the rules given.</summary>
    private VLRatePopup BuildPopup(int minValueForRedirect = 4, bool showOnce = false, int initialValue = 4, VLConfig? config = null)
    {
        // The hub comes first because the prompt is instantiated under its transform.
        BuildHub(config ?? FullConfig());
        var popup = World.Resources.Load<Template>("Backstage/RatePopup")!.Instantiate(Hub.Transform)!.GetComponent<VLRatePopup>()!;
        (popup.minValueForRedirect, popup.showOnce, popup.initialValue) = (minValueForRedirect, showOnce, initialValue);
        popup.onComplete.AddListener(_completed.Add);
        return popup;
    }

    /// <summary>
    /// A star's state is visible only in its picture, so the stars showing the selected sprite are
    /// counted.
    /// </summary>
    private static int Selected(VLRatePopup popup) => popup._bStars.Count(s => s.image.Sprite == popup._iStar);

    /// <summary>
    /// The index counts from 0, so index 2 gives a rating of three stars.
    /// </summary>
    private void TapStar(VLRatePopup popup, int index)
    {
        Host.StepFrame();
        Tap(popup._bStars[index].button);
    }

    [Fact]
    public void The_shipped_hub_carries_the_prompt_hidden_with_five_stars()
    {
        VLBootstrapper.ExecuteVLManager();
        // The prompt starts inactive, and a search without includeInactive would miss it.
        var popup = VLManager.instance.GetComponentInChildren<VLRatePopup>(includeInactive: true)!;

        Assert.False(popup.GameObject.ActiveSelf);
        Assert.Equal(5, popup._bStars.Length);
        Assert.All(popup._bStars, s => Assert.True(s.image != null && s.button != null));
        Assert.True(popup.GetComponent<Hush.Engine.UI.Canvas>()!.SortOrder > 0);
    }

    [Fact]
    public void Fewer_stars_than_the_threshold_show_the_improvement_page_whose_submit_records_the_rating()
    {
        var popup = BuildPopup();
        popup.Show();

        // Three stars are below the threshold of 4, so the stars page gives way to the improvement
        // page. Nothing is recorded or completed until its submit button is tapped.
        TapStar(popup, 2);
        Assert.Equal((true, false, true, 3), (popup._improvementWindow.ActiveSelf, popup._starsWindow.ActiveSelf, popup.GameObject.ActiveSelf, Selected(popup)));
        Assert.False(popup.GetRatePopupDone());
        Assert.Empty(_completed);

        Tap(popup._bImprovementSubmit);
        Assert.Equal((false, true), (popup.GameObject.ActiveSelf, popup.GetRatePopupDone()));
        Assert.Equal([true], _completed);
        Assert.Empty(Opened);
    }

    [Fact]
    public void The_threshold_itself_records_the_rating_closes_and_opens_the_store_page()
    {
        var popup = BuildPopup();
        popup.Show();

        // Index 3 is four stars, equal to the threshold of 4, which shows that the comparison
        // includes the threshold.
        TapStar(popup, 3);

        Assert.Equal((false, true), (popup.GameObject.ActiveSelf, popup.GetRatePopupDone()));
        Assert.Equal([true], _completed);
        Assert.Equal([Store], Opened);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Closed_without_rating_it_shows_again_only_without_showOnce(bool showOnce, bool showsAgain)
    {
        var popup = BuildPopup(showOnce: showOnce);
        popup.Show();
        Host.StepFrame();
        // Closing marks the prompt as shown but not as done and completes with false; showOnce
        // decides whether the shown mark alone keeps it from opening again.
        Tap(popup._bStarClose);
        Assert.Equal((false, true, false), (popup.GameObject.ActiveSelf, popup.GetRatePopupShown(), popup.GetRatePopupDone()));
        Assert.Equal([false], _completed);

        popup.Show();
        Assert.Equal(showsAgain, popup.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Index 4 takes the store route and index 0 the improvement route, so both ways of recording a
    /// rating are covered.
    /// </summary>
    [Theory]
    [InlineData(false, 4)]
    [InlineData(false, 0)]
    [InlineData(true, 0)]
    public void Once_rated_it_never_shows_again(bool showOnce, int star)
    {
        var popup = BuildPopup(showOnce: showOnce);
        popup.Show();
        TapStar(popup, star);
        if (popup._improvementWindow.ActiveSelf)
        {
            Tap(popup._bImprovementSubmit);
        }

        // The second prompt is a new object under a new hub, so only the stored done mark can keep
        // it closed.
        Relaunch();
        popup = BuildPopup(showOnce: showOnce);
        popup.Show();
        Assert.False(popup.GameObject.ActiveSelf);
        // Both prompts add to the same list, so nothing after the first entry means that the
        // second session completed nothing.
        Assert.Empty(_completed.Skip(1));
    }

    /// <summary>
    /// Values are star indexes from 0: 4 selects five stars, and 5 is held to the last star. Asking
    /// for -1 falls back to the configured value, while asking for 1 overrides the configured 4 and
    /// selects two.
    /// </summary>
    [Theory]
    [InlineData(4, -1, 5)]
    [InlineData(5, -1, 5)]
    [InlineData(0, -1, 1)]
    [InlineData(4, 1, 2)]
    public void Opening_selects_the_stars_up_to_the_initial_value_and_never_submits(int configured, int asked, int selected)
    {
        // With a threshold of 1 any submitted rating would open the store, so an accidental submit
        // on opening could not go unnoticed.
        var popup = BuildPopup(initialValue: configured, minValueForRedirect: 1);
        popup.Show(asked);

        Assert.Equal(selected, Selected(popup));
        Assert.Equal((true, true, false), (popup.GameObject.ActiveSelf, popup._starsWindow.ActiveSelf, popup._improvementWindow.ActiveSelf));
        Assert.False(popup.GetRatePopupDone());
        Assert.Empty(Opened);
    }

    /// <summary>
    /// The package name is escaped before it is inserted, so a space becomes %20. Other schemes, an
    /// empty template and a placeholder with no matching argument, {1}, give null instead of an
    /// exception.
    /// </summary>
    [Theory]
    [InlineData("https://play.google.com/store/apps/details?id={0}", "com.hush.game", Store)]
    [InlineData("https://store.example/app/{0}", "com.hush game", "https://store.example/app/com.hush%20game")]
    [InlineData("http://play.google.com/store/apps/details?id={0}", "com.hush.game", null)]
    [InlineData("market://details?id={0}", "com.hush.game", null)]
    [InlineData("https://store.example/{1}", "com.hush.game", null)]
    [InlineData("", "com.hush.game", null)]
    public void The_store_page_opens_only_at_an_https_address(string template, string package, string? address) =>
        Assert.Equal(address, VLRatePopup.StoreAddress(template, package));

    [Fact]
    public void A_store_address_that_is_not_https_opens_nothing_and_says_so()
    {
        var config = FullConfig();
        config.storeUrlTemplate = "file:///etc/passwd?{0}";
        var popup = BuildPopup(config: config);
        popup.Show();

        TapStar(popup, 4);

        // The rating is kept although no page can be opened; the refused address only leaves a
        // warning.
        Assert.True(popup.GetRatePopupDone());
        Assert.Empty(Opened);
        Assert.True(LogSink.Contains("is not an https address", LogLevel.Warning));
    }
}
