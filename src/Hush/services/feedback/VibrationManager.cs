using Hush.Engine;

using Hush.Services;

namespace Hush.Services.Feedback;

[ExecutionOrder(-15)]
public class VibrationManager : BaseManager
{
    protected override void Awake() => VLMANAGER.vibrationManager = this;
}
