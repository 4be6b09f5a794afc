using System.Numerics;
using Hush.Core;
using Hush.Engine;
using Hush.Items;
using Hush.Special;

namespace Hush.Level;

/// <summary>
/// One ordinary level: a room with its monsters and lights. It prepares the level for the chosen
/// item, tells the monsters when to move, plays the music box on the nearest one while the player
/// hides, and wins the level one second after its last monster has died.
/// </summary>
public sealed class Map : VLBehaviour
{
    public const string MUSIC_BOX = "MusicBox";
    public const float WIN_DELAY = 1f;
    private const float MUSIC_BOX_VOLUME = 0.5f;
    private const float MUSIC_BOX_MAX_DISTANCE = 60f;
    private const float LOOK_TIME = 0.25f;
    private const float TURN_TIME = 0.25f;

    /// <summary>Squared distance a monster must be strictly within for the turn button to turn to it (100 units).</summary>
    private const float TURN_RANGE_SQUARED = 9999f;

    public enum Turn
    {
        Left = 0,
        Right = 1,
        Forward = 2,
        Backwards = 3,
    }

    public Light _directionLight = null!;
    public Tv tv = null!;
    private Light[] _lights = [];
    private Tuto _tuto = null!;
    private int _lookAt;
    private Tween? _lookTween;
    public bool isSpecialMap;
    public TVEnemies tvSystemAB = null!;
    public Turn currentTurn = Turn.Forward;

    static Map() => World.RegisterStaticReset(() => s_turnRandom = null);

    private static GameRandom? s_turnRandom;

    public bool hasTuto { get; set; }

    public bool hasGameStarted { get; set; }

    public bool lightsOff { get; set; }

    /// <summary>The live monsters of the level, in hierarchy order; a carried small monster is listed from the start.</summary>
    public List<Monster> monsters { get; set; } = new();

    protected override void Awake()
    {
        base.Awake();
        monsters = new List<Monster>(GetComponentsInChildren<Monster>());
        LeaveOutBrokenMonsters();
        _tuto = GetComponent<Tuto>()!;
        _lights = GetComponentsInChildren<Light>();
        if (_tuto != null)
        {
            hasTuto = true;
        }
    }

    protected override void Start()
    {
        // In the first frame, once the screens have built their meshes.
        if (isSpecialMap)
        {
            CheckTurningRoom();
        }

        // A room may have no main light or no screen of its own.
        if (_directionLight != null)
        {
            _directionLight.Enabled = false;
        }

        if (tv != null)
        {
            tv.GameObject.SetActive(false);
        }

        // Without a mode handler in the scene there is nothing to choose: the level starts at once.
        if (ModeHandler.Instance == null || ModeHandler.IsCurrentModeForced() || !ModeHandler.HasMultipleModes())
        {
            SetupGame();
        }

        currentTurn = Turn.Forward;
    }

    protected override void Update()
    {
        if (hasGameStarted && GAME.state == Game.States.Playing && GAME.mode == Mode_e.Look)
        {
            LookMode_MoveMonsters();
        }
    }

    /// <summary>Prepares the level for <c>GAME.mode</c>: mounts the item, aims and stops the monsters.</summary>
    public void SetupGame()
    {
        if (_directionLight != null)
        {
            _directionLight.Enabled = true;
        }

        hasGameStarted = true;
        PLAYER.OnSetupItem();
        SetupMonsters();
        SetupLookMode();
        SetupTurning();
    }

    public void SetupMonsters()
    {
        for (var i = 0; i < monsters.Count; i++)
        {
            monsters[i].SetTarget(PLAYER.Transform);
            monsters[i].move = false;
        }
    }

    public void OnPlayerInput(Input_e input)
    {
        if (hasTuto)
        {
            _tuto.OnPlayerInput(input);
        }
    }

    /// <summary>Starts or stops every enabled monster; disabled ones (dying, or still carried) are left alone.</summary>
    public void NotifyMonsters(bool move)
    {
        for (var i = 0; i < monsters.Count; i++)
        {
            var m = monsters[i];
            if (m.Enabled)
            {
                m.move = move;
            }
        }
    }

    public void StopMonsters()
    {
        for (var i = 0; i < monsters.Count; i++)
        {
            monsters[i].Stop();
        }
    }

    public void DecreaseMonstersSpeed(float div)
    {
        for (var i = 0; i < monsters.Count; i++)
        {
            monsters[i].DecreaseMonsterSpeed(div);
        }
    }

    /// <summary>Switches the room's lights off for the rest of the level.</summary>
    public void RemoveLights()
    {
        lightsOff = true;
        foreach (var light in _lights)
        {
            light.Enabled = false;
        }
    }

    public void PlayMusicBox(bool move)
    {
        if (move)
        {
            PlayMusicBoxOnNearest();
            return;
        }

        var carrier = GAME.musicBoxConstraint;
        carrier.constraintActive = false;
        HubCalls.Sound?.PauseEffect(MUSIC_BOX);
        if (carrier.SourceCount > 0)
        {
            carrier.RemoveSource(0);
        }
    }

    /// <summary>The carrier follows the nearest monster; its looping player is made once and resumed after.</summary>
    public void PlayMusicBoxOnNearest()
    {
        var m = Nearest();
        if (m == null)
        {
            return;
        }

        var carrier = GAME.musicBoxConstraint;
        carrier.constraintActive = true;
        carrier.AddSource(new ConstraintSource(m.Transform, 1f));
        if (carrier.Transform.ChildCount == 0)
        {
            HubCalls.Sound?.PlayEffect(MUSIC_BOX, MUSIC_BOX_VOLUME, 1f, carrier.Transform, MUSIC_BOX_MAX_DISTANCE, loop: true, key: string.Empty, delta: 0.03f);
        }
        else
        {
            HubCalls.Sound?.UnPauseEffect(MUSIC_BOX);
        }
    }

    /// <summary>The nearest monster kills the player at once (an item ran out).</summary>
    public void KillPlayer()
    {
        var m = Nearest();
        if (m != null)
        {
            m.SetKillPos();
        }
    }

    /// <summary>Takes a dead monster off the roster; the last one wins the level a second later.</summary>
    public void RemoveMonster(Monster toRemove)
    {
        _lookAt = 0;
        monsters.Remove(toRemove);
        if (monsters.Count > 0)
        {
            return;
        }

        PLAYER.HideShootCanvas();

        InvokeCallback(WIN_DELAY, () => GAME.state = Game.States.Win, false);
    }

    /// <summary>The monster nearest the player; of equal ones the later in the roster.</summary>
    public Monster? Nearest() => Nearest(movingOnly: false);

    public Monster? NearestMoving() => Nearest(movingOnly: true);

    /// <summary>Wires the level's view controls: the look button in look mode, the turn button on turning maps.</summary>
    public void SetupLookMode()
    {
        SetupLookButton();
        if (!isSpecialMap)
        {
            GAME.menuGame.bTurn.GameObject.SetActive(false);
        }
    }

    /// <summary>
    /// Look mode: the player faces the first monster at once, and the look button (shown by the
    /// look-mode body) turns to the next one. Its listeners are replaced, so no earlier level's stay.
    /// </summary>
    private void SetupLookButton()
    {
        if (GAME.mode != Mode_e.Look)
        {
            return;
        }

        _lookAt = 0;
        if (monsters.Count > 0)
        {
            PLAYER.Transform.LookAt(monsters[_lookAt % monsters.Count].Transform.Position);
        }

        var bLook = GAME.menuGame.bLook;
        bLook.OnClick.RemoveAllListeners();
        bLook.OnClick.AddListener(
            () =>
            {
                if (PLAYER.canControl)
                {
                    LookAtNextMonster();
                }
            },
            this);
    }

    /// <summary>Look mode: monsters in the half-space ahead of the player freeze, the others advance.</summary>
    public void LookMode_MoveMonsters()
    {
        var forward = PLAYER.Transform.Forward;
        for (var i = 0; i < monsters.Count; i++)
        {
            var m = monsters[i];
            m.move = Vector3.Dot(m.Transform.Position, forward) < 0f;
        }
    }

    /// <summary>Turns the player to the next monster; with one left, towards it and away from it in turn.</summary>
    public void LookAtNextMonster()
    {
        _lookAt++;
        if (_lookTween is not null && _lookTween.IsActive)
        {
            _lookTween.Kill();
        }

        var n = monsters.Count;
        if (n == 0)
        {
            return;
        }

        var p = monsters[_lookAt % n].Transform.Position;
        if (n <= 1 && _lookAt % 2 == 1)
        {
            p = -p;
        }

        _lookTween = PLAYER.Transform.TweenLookAt(p, LOOK_TIME).SetEase(Ease.Linear);
    }

    /// <summary>
    /// A monster built without its body could not move, one without a collider could not be hit and
    /// one without an animator could not freeze or scare: each would break the room. Each is logged
    /// and switched off with what it carries.
    /// </summary>
    private void LeaveOutBrokenMonsters()
    {
        foreach (var m in monsters)
        {
            var missing = MissingPart(m);
            if (missing != null)
            {
                Log.Error($"{GameObject.Name}: the monster {m.GameObject.Name} has no {missing}; it is left out of the level");
                m.GameObject.SetActive(false);
            }
        }

        monsters.RemoveAll(m => !m.GameObject.ActiveInHierarchy);
    }

    private static string? MissingPart(Monster m)
    {
        if (m.GetComponent<Rigidbody>() == null)
        {
            return "Rigidbody";
        }

        if (m.GetComponentInChildren<Collider>(includeInactive: true) == null)
        {
            return "collider";
        }

        return m.GetComponentInChildren<Animator>(includeInactive: true) == null ? "Animator" : null;
    }

    private Monster? Nearest(bool movingOnly)
    {
        Monster? best = null;
        var bestDistance = float.MaxValue;
        var player = PLAYER.Transform.Position;
        for (var i = 0; i < monsters.Count; i++)
        {
            var m = monsters[i];
            var d = Vector3.Distance(m.Transform.Position, player);
            if (d <= bestDistance && (!movingOnly || m.move))
            {
                best = m;
                bestDistance = d;
            }
        }

        return best;
    }

    /// <summary>The player's rotation (Euler degrees) facing a side of the room.</summary>
    public static Vector3 Angles(Turn side) => side switch
    {
        Turn.Left => new Vector3(0f, -90f, 0f),
        Turn.Right => new Vector3(0f, 90f, 0f),
        Turn.Backwards => new Vector3(0f, -180f, 0f),
        _ => Vector3.Zero,
    };

    /// <summary>
    /// The turn button: from the front, a quarter turn to the side of the nearest monster (a random
    /// side when that one is in front); from any other side, back to the front.
    /// </summary>
    public void TurnToNearestMonster()
    {
        if (monsters.Count == 0)
        {
            TurnTo(currentTurn != Turn.Forward ? Turn.Forward : RandomSide());
            return;
        }

        Monster? m = null;
        var best = TURN_RANGE_SQUARED;
        var player = PLAYER.Transform.Position;
        for (var i = 0; i < monsters.Count; i++)
        {
            var d = Vector3.DistanceSquared(player, monsters[i].Transform.Position);
            if (d < best)
            {
                m = monsters[i];
                best = d;
            }
        }

        if (currentTurn != Turn.Forward)
        {
            Log.Debug("SO WHAT     " + currentTurn);
            TurnTo(Turn.Forward);
            return;
        }

        if (m == null)
        {
            return;
        }

        if (m.currentTurn != Turn.Forward)
        {
            var angles = tvSystemAB != null && tvSystemAB.directions.TryGetValue(m.currentTurn, out var a) ? a : Angles(m.currentTurn);
            TurnTo(m.currentTurn, angles);
        }
        else
        {
            TurnTo(RandomSide());
        }
    }

    /// <summary>
    /// The turn button of a turning room (the look set-up has hidden it everywhere else): its
    /// listeners are replaced, so no earlier level's stay, and the screens look again from here.
    /// </summary>
    private void SetupTurning()
    {
        if (!isSpecialMap)
        {
            return;
        }

        var menu = GAME.menuGame;
        menu.bTurn.OnClick.RemoveAllListeners();
        menu.bTurn.OnClick.AddListener(
            () =>
            {
                if (PLAYER.canControl)
                {
                    TurnToNearestMonster();
                }
            },
            this);

        // A player who chose an item was away from the room while the screens first looked, and found nothing.
        if (tvSystemAB != null)
        {
            tvSystemAB.OnTurn(currentTurn);
        }
    }

    private void TurnTo(Turn side) => TurnTo(side, Angles(side));

    private void TurnTo(Turn side, Vector3 angles)
    {
        _lookTween = PLAYER.Transform.TweenRotation(angles, TURN_TIME).SetEase(Ease.Linear);
        currentTurn = side;
        if (tvSystemAB != null)
        {
            tvSystemAB.OnTurn(side);
        }
    }

    private static Turn RandomSide() => (s_turnRandom ??= GameRandom.For("map turns")).Range(0, 2) == 0 ? Turn.Left : Turn.Right;

    /// <summary>The side of the room a point stands on, seen from the room's origin facing +Z.</summary>
    public static Turn SideOf(Vector3 local)
    {
        var yaw = MathF.Atan2(local.X, local.Z) * 180f / MathF.PI;
        return yaw switch
        {
            >= -45f and <= 45f => Turn.Forward,
            > 45f and < 135f => Turn.Right,
            < -45f and > -135f => Turn.Left,
            _ => Turn.Backwards,
        };
    }

    /// <summary>
    /// A turning room needs its screens, one per side with a surface for the pictures, and every
    /// monster marked with the side it stands on; each fault is one warning, and the room plays on.
    /// </summary>
    private void CheckTurningRoom()
    {
        var name = GameObject.Name;
        if (tvSystemAB == null)
        {
            Log.Warning($"{name}: a turning room without its screens; the turn button still turns");
        }
        else
        {
            foreach (var side in Enum.GetValues<Turn>())
            {
                if (!tvSystemAB.tvs.Exists(tv => tv != null && tv.currentTurn == side))
                {
                    Log.Warning($"{name}: no screen on the {side} side; facing it, the last screen stays the current one");
                }
            }

            foreach (var tv in tvSystemAB.tvs)
            {
                if (tv != null && (tv._meshRenderer == null || tv._meshRenderer.MaterialCount < 2))
                {
                    Log.Warning($"{name}: the screen {tv.GameObject.Name} has no second material to show pictures on");
                }
            }
        }

        foreach (var m in monsters)
        {
            var side = SideOf(Transform.InverseTransformPoint(m.Transform.Position));
            if (m.currentTurn != side)
            {
                Log.Warning($"{name}: the monster {m.GameObject.Name} stands on the {side} side but is marked {m.currentTurn}");
            }
        }
    }
}
