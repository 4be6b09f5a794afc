using Hush.Engine;
using Hush.Services.Hub;

namespace Hush.Services.Push;

/// <summary>The push-notification slot; this build schedules no notification.</summary>
[ExecutionOrder(-15)]
public class PushNotificationManager : BaseManager
{
    protected override void Awake() => VLMANAGER.pushNotificationManager = this;

    public string GetStatus() => string.Empty;

    public void DeleteNotification(string key)
    {
    }
}
