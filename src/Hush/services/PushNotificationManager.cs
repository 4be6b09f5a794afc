/*
 * Stores itself in VLMANAGER's pushNotificationManager on waking, without calling the base Awake.
 */
using Hush.Engine;

namespace Hush.Services;

[ExecutionOrder(-15)]
public class PushNotificationManager : BaseManager
{
    protected override void Awake() => VLMANAGER.pushNotificationManager = this;
}
