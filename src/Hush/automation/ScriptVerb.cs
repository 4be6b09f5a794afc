namespace Hush.Automation;

/// <summary>The commands a script line can hold.</summary>
public enum ScriptVerb
{
    Pref,
    PrefDelete,
    Boot,
    Wait,
    Frames,
    Click,
    Press,
    Release,
    Drag,
    Tap,
    Key,
    Background,
    Foreground,
    Quit,
    Dump,
    Inspect,
    Expect,
    Screenshot,
    Autoplay,
}
