using Hush.Engine;
using Hush.Services.Hub;
using Hush.Services.Sdk;

namespace Hush.Services.Analytics;

/// <summary>Switches the analytics SDK's collection on at start, once its platform check is over (whatever it found).</summary>
[ExecutionOrder(-15)]
public class AnalyticsSdkManager : BaseManager
{
    protected override void Start()
    {
        var sdk = Sdks.Analytics;
        sdk.CheckAndFixDependencies(_ => sdk.SetCollectionEnabled(true));
    }
}
