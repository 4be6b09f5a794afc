using Hush.Core;

namespace Hush.Items;

/// <summary>Chooses the item of each level and unlocks items as levels are won.</summary>
public sealed class ModeHandler : ISingleton<ModeHandler>
{
    private int _currentItemIndex;
    private bool _forceMap;

    public static bool HasMultipleModes() => Instance._currentItemIndex > 0;

    public static bool IsCurrentModeForced() => Instance._forceMap;
}
