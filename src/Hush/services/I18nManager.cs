using Hush.Engine;

namespace Hush.Services;

[ExecutionOrder(-14)]
public class I18nManager : BaseManager
{
    protected override void Awake() => VLMANAGER.i18nManager = this;
}
