namespace Hush.Services.Push;

/// <summary>A local notification definition carried by the configuration.</summary>
public sealed class Notification
{
    public string key = string.Empty;
    public string title = string.Empty;
    public string message = string.Empty;
    public int minutes;
    public bool repeats;
    public bool optionAlert;
    public bool optionSound;
    public bool optionBadge;
    public int numberBadge;
}
