using Hush.Engine;

using Hush.Services;

namespace Hush.Services.Feedback;

[ExecutionOrder(-10)]
public class SettingManager : BaseManager
{
    protected override void Awake() => VLMANAGER.settingManager = this;

    public void Show()
    {
    }
}
