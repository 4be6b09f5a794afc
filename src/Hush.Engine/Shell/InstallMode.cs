namespace Hush.Engine;

/// <summary>How this copy of the game was installed: a normal install, or a development build.</summary>
public enum InstallMode
{
    Installed = 0,
    Development = 1,
}
