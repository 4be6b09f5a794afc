/*
 * Drives the game through assignments to its state: each change notifies the listeners, then runs
 * the work of the state entered. Entering Home rebuilds the level from the stored progress, and
 * entering Win moves that progress on, so the next level appears only on the next return to Home.
 * Either a room or a sun level is in play, and which of the two is alive decides what a win
 * records.
 */
using Hush.Engine;
using Hush.Engine.UI;
using Hush.Items;
using Hush.Level;
using Hush.Menus;
using Hush.Special;

namespace Hush.Core;

/// <summary>
/// The spine: none → home → playing → lose or win. Shows each state's menu, reports level start
/// and end to the services hub, advances progress on a win, and builds the next level at home.
/// </summary>
public sealed class Game : VLBehaviour
{
    public enum States
    {
        None = 0,
        Home = 1,
        Playing = 2,
        Lose = 3,
        Win = 4,
    }

    public MenuHome menuHome = null!;
    public MenuGame menuGame = null!;
    public MenuLose menuLose = null!;
    public MenuWin menuWin = null!;
    public MenuUpgrade menuUpgrade = null!;
    public MenuPreview menuPreview = null!;
    public ItemPicker menuPickItem = null!;
    public PositionConstraint musicBoxConstraint = null!;

    private States _state = States.None;
    private MapSun _mapSun = null!;

    public Mode_e mode { get; set; } = Mode_e.Classic;

    public UiEvent<States> onStateChange { get; } = new();

    public Map map { get; set; } = null!;

    public MapSun mapSun => _mapSun;

    public States state
    {
        get => _state;
        set => SetState(value);
    }

    /// <summary>
    /// The state begins as None, so this assignment counts as a change and builds the first level.
    /// </summary>
    protected override void Start() => state = States.Home;

    public void HideAllMenus()
    {
        menuHome.Hide();
        menuGame.Hide();
        menuLose.Hide();
        menuWin.Hide();
        menuUpgrade.Hide();
        menuPreview.Hide();
    }

    /// <summary>Tears down the current level and builds the next: the sun level on an unwon sixth level, else a room.</summary>
    public void Reset()
    {
        // Either kind of level may be left from the last round, so both are checked. The fields
        // are not cleared after the destroy; the later null checks count on a destroyed component
        // comparing equal to null.
        if (map != null)
        {
            Destroy(map.GameObject);
        }

        if (_mapSun != null)
        {
            Destroy(_mapSun.GameObject);
        }

        var level = DATAMANAGER.GetLevel();
        // Level 7 gets a room, as 7 % 6 is 1. Level 6 or 12 gets the sun level until its flag is
        // set, then a room under the same number.
        if (level % 6 != 0 || DATAMANAGER.IsSpecialMapDone())
        {
            map = Build<Map>(RESOURCESMANAGER.GetMap(), "map")!;
            // A sun level leaves the player inactive, so it is switched on again before its reset.
            PLAYER.GameObject.SetActive(true);
            PLAYER.Reset();
            menuGame.itemPicker.Reset();
        }
        else
        {
            _mapSun = Build<MapSun>(RESOURCESMANAGER.mapSun, "sun level")!;
            PLAYER.GameObject.SetActive(false);
        }
    }

    private void SetState(States value)
    {
        // Setting the current state again does nothing, so a win or a loss is neither reported nor
        // counted twice.
        if (value == _state)
        {
            return;
        }

        _state = value;
        // Listeners run before the switch: they see the new state, but still the old menus and the
        // old level number.
        onStateChange.Invoke(value);
        switch (value)
        {
            case States.Home:
                HideAllMenus();
                menuHome.Display();
                Reset();
                menuHome.ShowNotice();
                break;
            case States.Playing:
                HubCalls.OnGameStarted(DATAMANAGER.GetLevel());
                HideAllMenus();
                menuGame.Display();
                break;
            case States.Lose:
                HubCalls.OnGameFinished(false, LevelEnd());
                HideAllMenus();
                menuLose.Display();
                break;
            case States.Win:
                // Drops the kept room so that the next level picks its own. A loss leaves it in
                // place, and the same room is built again.
                RESOURCESMANAGER.mapLast = null;
                HubCalls.OnGameFinished(true, LevelEnd());
                if (_mapSun != null)
                {
                    // A won sun level sets its flag and leaves the number alone: after winning it
                    // at level 6, Home builds a room for level 6, and winning that leads to 7.
                    DATAMANAGER.SetSpecialMapDone();
                }
                else
                {
                    DATAMANAGER.NextLevel();
                }

                HideAllMenus();
                menuWin.Display();
                break;
        }
    }

    /// <summary>The level's end data for the analytics: which item it was played with.</summary>
    private object LevelEnd() => new { item = mode.ToString() };

    /// <summary>
    /// Builds the template under this object and returns the wanted component from its root, or
    /// null when the template, the instance or the component is missing.
    /// </summary>
    private T? Build<T>(Template? template, string what)
        where T : Component
    {
        if (template is null)
        {
            Log.Error($"no {what} template for level {DATAMANAGER.GetLevel()}");
            return null;
        }

        var instance = template.Instantiate(Transform);
        if (instance == null)
        {
            return null;
        }

        var component = instance.GetComponent<T>();
        if (component == null)
        {
            Log.Error($"the {what} template {template.Path} has no {typeof(T).Name}");
        }

        return component;
    }
}
