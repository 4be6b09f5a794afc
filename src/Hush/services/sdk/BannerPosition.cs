/*
 * Sets the screen edge at which IAdSdk.CreateBanner places a banner.
 */
namespace Hush.Services.Sdk;

public enum BannerPosition
{
    TopCenter = 0,
    BottomCenter = 1,
}
