using Hush.Services;

namespace Hush.Services.Feedback;

/// <summary>The star rating prompt offered on the home screen.</summary>
public sealed class VLRatePopup : BaseManager
{
    public void Show(int stars)
    {
    }
}
