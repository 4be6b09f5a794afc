using Hush.Engine;

namespace Hush.Services;

[ExecutionOrder(-14)]
public class I18nManager : BaseManager
{
    protected override void Awake() => VLMANAGER.i18nManager = this;

    /// <summary>The translation of <paramref name="key"/>; the key itself when there is none.</summary>
    public string GetString(string key, object? debugObject = null) => key;
}
