using Hush.Engine;

namespace Hush.Services;

[ExecutionOrder(-10)]
public class AdsManager : BaseManager
{
    protected override void Awake() => VLMANAGER.adsManager = this;
}
