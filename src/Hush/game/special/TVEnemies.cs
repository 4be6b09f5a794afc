using System.Numerics;
using Hush.Core;
using Hush.Engine;
using Hush.Level;

namespace Hush.Special;

/// <summary>
/// The screens of a turning room, one per side. Only the screen the player faces is on; twice a
/// second it looks for the nearest monster, and when that one stands close on another side, the
/// screen shows it live and the turn button pulses. Every turn switches screens and looks again.
/// </summary>
public sealed class TVEnemies : VLBehaviour
{
    public const float POLL_INTERVAL = 0.5f;

    /// <summary>Squared distance within which monsters are looked for at all (about 141 units).</summary>
    public const float RANGE_SQUARED = 20000f;

    /// <summary>Squared distance within which a monster on another side is shown live (about 31.6 units).</summary>
    public const float SHOW_SQUARED = 1000f;

    public List<TVobject> tvs = new();
    public TVobject currentTV = null!;
    public Dictionary<Map.Turn, Vector3> directions = new();

    /// <summary>Game time of the next poll; NaN when none is waiting.</summary>
    private double _nextPoll = double.NaN;

    protected override void Awake()
    {
        base.Awake();
        directions = new Dictionary<Map.Turn, Vector3>
        {
            [Map.Turn.Left] = Map.Angles(Map.Turn.Left),
            [Map.Turn.Right] = Map.Angles(Map.Turn.Right),
            [Map.Turn.Forward] = Map.Angles(Map.Turn.Forward),
            [Map.Turn.Backwards] = Map.Angles(Map.Turn.Backwards),
        };
    }

    protected override void Start()
    {
        OnTurn(Map.Turn.Forward);
        if (currentTV != null)
        {
            currentTV.setOn(true, null);
        }
    }

    /// <summary>Switches the old screen off and the one on the new side on, then looks for monsters at once.</summary>
    public void OnTurn(Map.Turn newTurn)
    {
        if (currentTV != null)
        {
            currentTV.setOn(false, null);
        }

        // A side without a screen leaves the one just switched off as the current one.
        for (var i = 0; i < tvs.Count; i++)
        {
            var tv = tvs[i];
            if (tv != null && tv.currentTurn == newTurn)
            {
                tv.setOn(true, null);
                currentTV = tv;
                break;
            }
        }

        CancelAllWaits();
        _nextPoll = double.NaN;
        checkEnemies();
    }

    protected override void Update()
    {
        if (World.Current.Time.TimeAsDouble >= _nextPoll)
        {
            _nextPoll = double.NaN;
            checkEnemies();
        }
    }

    /// <summary>The poll: reports a close monster on another side, and goes on while any monster is within range.</summary>
    public void checkEnemies()
    {
        var map = GAME.map;
        Monster? m = null;
        var bound = RANGE_SQUARED;
        if (map != null)
        {
            var player = PLAYER.Transform.Position;
            var roster = map.monsters;
            for (var i = 0; i < roster.Count; i++)
            {
                var d = Vector3.DistanceSquared(roster[i].Transform.Position, player);
                if (d < bound)
                {
                    m = roster[i];
                    bound = d;
                }
            }
        }

        if (m == null)
        {
            // Nothing left near: static, and no poll until the next turn.
            if (currentTV != null)
            {
                currentTV.setOn(true, null);
            }

            return;
        }

        if (bound < SHOW_SQUARED && currentTV != null && m.currentTurn != currentTV.currentTurn)
        {
            setEnemy(m);
        }

        // A delayed call of its own, kept as a time: a room polls twice a second for minutes, and this allocates nothing.
        _nextPoll = World.Current.Time.TimeAsDouble + POLL_INTERVAL;
    }

    public void setEnemy(Monster monster)
    {
        if (currentTV != null && currentTV.currentTurn != monster.currentTurn)
        {
            currentTV.setOn(true, monster);
        }
    }
}
