using Hush.Engine;
using Hush.Level;

namespace Hush.Items;

/// <summary>
/// The remote of the room's screen: the room goes dark and the screen is its only light, lit while
/// the player looks and dark while the player hides. Killing is left to the punch.
/// </summary>
public sealed class TheaterRemote : IMode
{
    protected override void Awake()
    {
        base.Awake();
        ShowControls();
    }

    protected override void Start()
    {
        var map = GAME.map;
        if (map == null)
        {
            return;
        }

        map.RemoveLights();
        if (map.tv == null)
        {
            Log.Error($"{map.GameObject.Name}: the room has no screen (Map.tv); the screen remote plays in the dark");
            return;
        }

        map.tv.GameObject.SetActive(true);

        // The room's lights went off with the screen's glow among them, after the first look had lit it.
        map.tv.Set(PLAYER.action != Player.Action_e.HIDE);
    }

    public override void On()
    {
        base.On();
        SetScreen(true);
    }

    public override void Off()
    {
        base.Off();
        SetScreen(false);
    }

    private static void SetScreen(bool enable)
    {
        var map = GAME.map;
        if (map != null && map.tv != null)
        {
            map.tv.Set(enable);
        }
    }
}
