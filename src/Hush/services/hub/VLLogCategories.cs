/*
 * Combinable log switches that VLManager resets to None outside test builds.
 */
namespace Hush.Services.Hub;

[Flags]
public enum VLLogCategories
{
    None = 0,
    BKResourceLoad = 1,
    BKRequests = 2,
    MediationSdk = 4,
}
