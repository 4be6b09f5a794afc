/*
 * Names two banner placements; an unset field reads as TopCenter, whose value is 0.
 */
namespace Hush.Services;

public enum BannerPosition
{
    TopCenter = 0,
    BottomCenter = 1,
}
