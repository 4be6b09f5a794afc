using Hush.Engine;

namespace Hush.Services;

[ExecutionOrder(-15)]
public class AnalyticsManager : BaseManager
{
    protected override void Awake() => VLMANAGER.analyticsManager = this;

    public void OnGameStarted(int level)
    {
    }

    public void OnGameFinished(bool levelComplete, string json)
    {
    }
}
