using System.Globalization;
using Hush.Engine;
using Hush.Engine.UI;

using Hush.Services.Data;
using Hush.Services.Hub;

namespace Hush.Services.Feedback;

/// <summary>
/// The star rating prompt offered on the home screen. A rating at or above the threshold is
/// recorded as done and opens the game's store page; a lower one shows the improvement page, whose
/// submit also records it as done. Once done it never shows again; with <see cref="showOnce"/> it
/// shows at most once per device.
/// </summary>
public partial class VLRatePopup : BaseManager
{
    public const string RATE_POPUP_SHOWN = "RATE_POPUP_SHOWN";
    public const string RATE_POPUP_DONE = "RATE_POPUP_DONE";

    public GameObject _starsWindow = null!;
    public StarButton[] _bStars = [];
    public Button _bStarClose = null!;
    public GameObject _improvementWindow = null!;
    public Button _bImprovementSubmit = null!;
    public Sprite? _iEmptyStar;
    public Sprite? _iStar;

    /// <summary>Index of the last star shown selected when the popup opens with no explicit value (0 to 5).</summary>
    public int initialValue;

    /// <summary>The fewest stars that lead to the store page (1 to 5).</summary>
    public int minValueForRedirect;

    public bool showOnce;

    /// <summary>True when a rating is done, false when the popup is closed without one.</summary>
    public UiEvent<bool> onComplete { get; } = new();

    // Runs at the first Show: the popup's object starts inactive.
    protected override void Awake()
    {
        InitPopup(-1);
        InitButtons();
    }

    /// <summary>Opens the popup unless a rating is done, or it showed before and shows only once.</summary>
    public virtual void Show(int initialValue = -1)
    {
        if (GetRatePopupDone() || (showOnce && GetRatePopupShown()))
        {
            return;
        }

        SettingsWindow.ApplyCanvasMatch(this);
        GameObject.SetActive(true);
        InitPopup(initialValue);
        SetRatePopupShown(true);
    }

    public virtual void InitPopup(int initialValue)
    {
        _starsWindow.SetActive(true);
        _improvementWindow.SetActive(false);
        if (initialValue < 0)
        {
            initialValue = this.initialValue;
        }

        SelectStar(initialValue, false);
    }

    /// <summary>The back key: closes the popup as its close button does. False when it was not open.</summary>
    public bool Back()
    {
        if (!GameObject.ActiveSelf)
        {
            return false;
        }

        _bStarClose.Click();
        return true;
    }

    public virtual void InitButtons()
    {
        _bStarClose.OnClick.AddListener(
            () =>
            {
                GameObject.SetActive(false);
                onComplete.Invoke(false);
            },
            this);
        _bImprovementSubmit.OnClick.AddListener(
            () =>
            {
                GameObject.SetActive(false);
                Submit();
            },
            this);
        for (var j = 0; j < _bStars.Length; j++)
        {
            var index = j;
            if (_bStars[j].button != null)
            {
                _bStars[j].button.OnClick.AddListener(() => SelectStar(index, true), this);
            }
        }
    }

    /// <summary>Shows stars 0 to <paramref name="index"/> selected; with <paramref name="submit"/>, acts on the rating.</summary>
    public virtual void SelectStar(int index, bool submit = true)
    {
        for (var j = 0; j < _bStars.Length; j++)
        {
            if (_bStars[j].image != null)
            {
                _bStars[j].image.Sprite = j <= index ? _iStar : _iEmptyStar;
            }
        }

        if (!submit)
        {
            return;
        }

        if (index < minValueForRedirect - 1)
        {
            _improvementWindow.SetActive(true);
            _starsWindow.SetActive(false);
            return;
        }

        Submit();
        GameObject.SetActive(false);
        OpenStorePage();
    }

    public virtual void Submit()
    {
        _starsWindow.SetActive(false);
        onComplete.Invoke(true);
        SetRatePopupDone(true);
    }

    /// <summary>The game's store page in the desktop's browser (HTTPS only).</summary>
    public virtual void OpenStorePage()
    {
        var config = VLMANAGER != null ? VLMANAGER.vlConfig : null;
        var address = StoreAddress(config?.storeUrlTemplate, Application.PackageIdentifier);
        if (address is null)
        {
            VLConfig.LogWarning("[Rate] the store page address is not an https address: \"" + config?.storeUrlTemplate + "\"");
            return;
        }

        Application.OpenAddress(address);
    }

    /// <summary>The store page for <paramref name="packageIdentifier"/>, or none unless it is a well-formed https address.</summary>
    public static string? StoreAddress(string? template, string packageIdentifier)
    {
        if (string.IsNullOrWhiteSpace(template))
        {
            return null;
        }

        string address;
        try
        {
            address = string.Format(CultureInfo.InvariantCulture, template, Uri.EscapeDataString(packageIdentifier ?? string.Empty));
        }
        catch (FormatException)
        {
            return null;
        }

        return Uri.TryCreate(address.Trim(), UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttps && uri.Host.Length > 0
            ? uri.AbsoluteUri
            : null;
    }

    public bool GetRatePopupShown() => ADataManager.GetBool(RATE_POPUP_SHOWN, false);

    public void SetRatePopupShown(bool shown) => ADataManager.SetBool(RATE_POPUP_SHOWN, shown);

    public bool GetRatePopupDone() => ADataManager.GetBool(RATE_POPUP_DONE, false);

    public void SetRatePopupDone(bool done) => ADataManager.SetBool(RATE_POPUP_DONE, done);
}
