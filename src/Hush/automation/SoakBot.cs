using System.Numerics;
using Hush.Automation.Play;
using Hush.Core;
using Hush.Engine;
using Hush.Engine.UI;
using Hush.Items;
using Hush.Menus;
using States = Hush.Core.Game.States;

namespace Hush.Automation;

/// <summary>
/// Plays levels with the game's own controls, as a person would: presses the menus' buttons,
/// watches or closes the ads, sweeps the view to pick an item, aims at the nearest monster by
/// dragging, hides and looks with the hide button, taps to strike, and holds the move button of
/// the sun level while the enemy looks away. It only reads the game to decide; everything it does
/// goes through pointer events. Counts what happens and reports one <see cref="SoakReport"/>.
/// </summary>
public sealed class SoakBot
{
    private const float DegreesPerPixel = 0.1f;
    private const float EyeHeight = 6f;
    private const float MaxPitch = 39f;
    private const float KillMargin = 2.5f;

    private readonly GameSession _session;
    private readonly int _levels;
    private readonly SoakSettings _settings;
    private readonly PointerDriver _pointers;
    private readonly GameRandom _random;
    private readonly SoakReport _report = new();
    private readonly LogBaseline _baseline = new();

    private States _state = States.None;
    private int _stateFrame;
    private string _levelItem = string.Empty;
    private string _levelRoom = string.Empty;
    private bool _backPressed;
    private int _heldPointer = -1;
    private Vector2 _heldAt;
    private bool _hiding;
    private int _phaseEnd;
    private int _sweep = 1;
    private Component? _rewardMenu;
    private bool _watchingReward;
    private bool _memoryDue;
    private readonly Dictionary<Mode_e, ItemPlay> _plays = [];
    private ItemPlay? _fallbackPlay;
    private TurnPlay? _turnPlay;
    private readonly GameRandom _carelessRandom = GameRandom.For("soak bot careless");
    private bool _careless;

    public SoakBot(GameSession session, int levels, SoakSettings? settings = null)
    {
        _session = session;
        _levels = levels;
        _settings = settings ?? new SoakSettings();
        _pointers = new PointerDriver(session);
        _random = GameRandom.For("soak bot");
    }

    private World World => _session.World;

    internal GameSession Session => _session;

    internal PointerDriver Pointers => _pointers;

    internal GameRandom Random => _random;

    internal SoakSettings Settings => _settings;

    internal int Frame => _session.FramesStepped;

    /// <summary>True while the bot holds the hide button.</summary>
    internal bool Hiding => _hiding;

    /// <summary>The frame at which the current hide or look has lasted long enough.</summary>
    internal int PhaseEnd
    {
        get => _phaseEnd;
        set => _phaseEnd = value;
    }

    internal int FramesFor(float seconds) => (int)MathF.Ceiling(seconds / _session.Host.FrameSeconds);

    /// <summary>In a room you turn in, the side faced: <see cref="Nearest"/> then counts only the monsters standing there.</summary>
    internal Hush.Level.Map.Turn? Side { get; set; }

    /// <summary>Presses a button of the game through the pointer; false when it cannot be pressed.</summary>
    internal bool Click(Button? button) => ClickIfShown(button);

    internal void CountTurn() => _report.Turns++;

    /// <summary>The way this bot plays <paramref name="mode"/>; bare hands for an item it has no play for.</summary>
    internal ItemPlay PlayFor(Mode_e mode)
    {
        if (_plays.Count == 0)
        {
            // Every item's play declares the item it is for, so a new item's class needs no line here.
            foreach (var type in typeof(ItemPlay).Assembly.GetTypes())
            {
                if (type.IsSubclassOf(typeof(ItemPlay)) && !type.IsAbstract)
                {
                    var made = (ItemPlay)Activator.CreateInstance(type, this)!;
                    _plays.Add(made.Mode, made);
                }
            }

            _fallbackPlay = _plays[Mode_e.Classic];
        }

        return _plays.TryGetValue(mode, out var play) ? play : _fallbackPlay!;
    }

    public SoakReport Run()
    {
        _session.Measure = true;
        var perLevel = FramesFor(_settings.LevelSeconds + (2 * _settings.StuckSeconds));
        var wanted = (long)perLevel * (_levels + 1);
        _session.FrameBudget = (int)Math.Min(int.MaxValue, Math.Max(_session.FrameBudget, wanted));
        _session.Host.AfterFrame += Observe;
        try
        {
            _session.Boot();
            _session.StepFrame();
            if (GameProbe.Game is null)
            {
                _report.Stuck = "the game scene has no Game after boot: nothing to play";
            }

            while (_report.Stuck is null && _report.Levels < _levels && !World.QuitRequested)
            {
                Act();
                Watchdog();
                if (_memoryDue)
                {
                    _memoryDue = false;
                    _report.Memory.Add((_report.Levels, GC.GetTotalMemory(forceFullCollection: true)));
                }
            }
        }
        catch (FrameBudgetExceeded e)
        {
            _report.Stuck = $"{e.Message} at level {_report.Levels + 1} in state {_state}";
        }
        catch (Exception e)
        {
            // Frames catch what components throw; this is what the game threw into the bot's own reads.
            Log.Exception(e, "soak bot");
            _report.Stuck = $"the game threw {e.GetType().Name} into the bot at level {_report.Levels + 1} in state {_state}: {e.Message}";
        }
        finally
        {
            _session.Host.AfterFrame -= Observe;
        }

        return Finish();
    }

    /// <summary>
    /// Plays on from wherever the game stands (home, menus, ads) until a level the bot has seen in
    /// play ends in a win or a loss, or <paramref name="maxFrames"/> frames have been stepped; the
    /// state it stopped in. Nothing is left held.
    /// </summary>
    public States PlayLevel(int maxFrames)
    {
        var end = Frame + Math.Max(1, maxFrames);
        var seenPlaying = false;
        _session.Host.AfterFrame += Observe;
        try
        {
            while (Frame < end && !World.QuitRequested)
            {
                var game = GameProbe.Game;
                if (game is null)
                {
                    return States.None;
                }

                if (seenPlaying && game.state is States.Win or States.Lose)
                {
                    break;
                }

                seenPlaying |= game.state == States.Playing;
                Act();
            }

            LetGo();
        }
        finally
        {
            _session.Host.AfterFrame -= Observe;
            LetGoQuietly();
        }

        return GameProbe.Game is { } last ? last.state : States.None;
    }

    /// <summary>After every frame: counts the level ends the state machine goes through.</summary>
    private void Observe()
    {
        var game = GameProbe.Game;
        var now = game is null ? States.None : game.state;
        if (now == _state)
        {
            return;
        }

        if (_state == States.Playing)
        {
            var won = now == States.Win;
            switch (now)
            {
                case States.Win:
                    _report.Wins++;
                    break;
                case States.Lose:
                    _report.Losses++;
                    break;
                default:
                    _report.Abandoned++;
                    break;
            }

            _report.Levels++;
            _report.Items[_levelItem] = _report.Items.TryGetValue(_levelItem, out var tally) ? (tally.Played + 1, tally.Won + (won ? 1 : 0)) : (1, won ? 1 : 0);
            _report.Rooms[_levelRoom] = _report.Rooms.TryGetValue(_levelRoom, out var room) ? (room.Played + 1, room.Won + (won ? 1 : 0)) : (1, won ? 1 : 0);
            // Measured between frames, so the full collection does not count as a slow frame.
            _memoryDue |= _report.Levels % _settings.MemoryEvery == 0;
        }

        if (now == States.Playing && game is not null)
        {
            _levelItem = game.mapSun != null ? "Sun" : game.mode.ToString();
            _levelRoom = game.mapSun != null ? "Sun" : game.map != null ? game.map.GameObject.Name : "none";
            _backPressed = false;
            _careless = _settings.LoseShare > 0f && _carelessRandom.Value < _settings.LoseShare;
            _report.Careless += _careless ? 1 : 0;
        }

        _state = now;
        _stateFrame = _session.FramesStepped;
    }

    private void Act()
    {
        if (HandleAd())
        {
            return;
        }

        var game = GameProbe.Game;
        if (game is null)
        {
            _session.StepFrame();
            return;
        }

        if (game.state != States.Playing)
        {
            LetGo();
        }

        switch (game.state)
        {
            case States.Home:
                // A first launch asks about brightness and flashing lights before anything else.
                if (!ClickNamed("bOk"))
                {
                    Press(game.menuHome, "bPlay");
                }

                break;
            case States.Lose:
                Press(game.menuLose, "bRetry");
                break;
            case States.Win:
                AfterWin(game);
                break;
            case States.Playing:
                Play(game);
                break;
            default:
                _session.StepFrame();
                break;
        }
    }

    /// <summary>A full-screen ad: an interstitial is closed once it can be; a rewarded ad is watched to its end, then closed.</summary>
    private bool HandleAd()
    {
        if (ClickNamed("bConsentAccept"))
        {
            return true;
        }

        var overlay = GameProbe.AdOverlay(World);
        var ad = GameProbe.VisibleAd();
        var fullscreen = overlay != null && overlay.FullscreenVisible;
        if (!fullscreen && ad is not ("interstitial" or "rewarded"))
        {
            return false;
        }

        LetGo();
        var rewarded = ad == "rewarded" || Members.GetValue<bool>(overlay, "_rewarded") == true;
        var watched = Members.GetValue<bool>(overlay, "_countdownDone") != false;
        if ((!rewarded || watched) && (overlay != null ? ClickIfShown(overlay.CloseButton) : ClickNamed("bCloseAd")))
        {
            if (rewarded)
            {
                _report.RewardedWatched++;
            }
            else
            {
                _report.InterstitialsClosed++;
            }

            return true;
        }

        _session.StepFrames(6);
        return true;
    }

    private void AfterWin(Game game)
    {
        // The later menus open over the win menu, which stays up beneath them.
        Component menu = game.menuPreview != null && game.menuPreview.GameObject.ActiveInHierarchy ? game.menuPreview
            : game.menuUpgrade != null && game.menuUpgrade.GameObject.ActiveInHierarchy ? game.menuUpgrade
            : game.menuWin;
        if (!ReferenceEquals(menu, _rewardMenu))
        {
            _rewardMenu = menu;
            _watchingReward = _random.Value < _settings.RewardChance;
        }

        if (_watchingReward && Press(menu, "bReward", stepWhenNot: false))
        {
            _watchingReward = false;
            return;
        }

        if (Press(menu, "bNext", stepWhenNot: false) || Press(menu, "bNoThanks", stepWhenNot: false))
        {
            return;
        }

        // Nothing to press yet: a gauge or a reveal is still running.
        _session.StepFrames(6);
    }

    private void Play(Game game)
    {
        var player = GameProbe.Player;
        if (game.mapSun != null)
        {
            PlaySun(game);
            return;
        }

        if (player is null || !player.canControl || !player.GameObject.ActiveInHierarchy)
        {
            _session.StepFrames(3);
            return;
        }

        var map = GameProbe.Map;
        if (map is not null && Members.GetValue<bool>(map, "hasGameStarted") == false)
        {
            // The item picker: look around the room until the player's gaze picks one, then choose it.
            var picker = World.FindFirst<ItemPicker>();
            if (picker != null && (ClickIfShown(picker.bChoose) || (Frame - _stateFrame > FramesFor(20f) && ClickIfShown(picker.bNoItem))))
            {
                _session.StepFrames(3);
                return;
            }

            _sweep = -_sweep;
            _pointers.Drag(new Vector2(_sweep * 160f * Scale(), (float)(_random.Value - 0.5) * 40f * Scale()), 0.3f);
            return;
        }

        if (_careless)
        {
            Side = null;
            PlayCarelessly(game, player);
            return;
        }

        if (map is not null && map.isSpecialMap)
        {
            (_turnPlay ??= new TurnPlay(this)).Play(game, player, PlayFor(game.mode));
            return;
        }

        Side = null;
        PlayFor(game.mode).Play(game, player);
    }

    /// <summary>A level thrown away: hide until a monster has armed its kill, then look and take the scare.</summary>
    private void PlayCarelessly(Game game, Component player)
    {
        if (Nearest(player).Killing)
        {
            StopHiding(game);
            _session.StepFrames(3);
        }
        else if (!_hiding)
        {
            StartHiding(game);
        }
        else
        {
            _session.StepFrame();
        }
    }

    private void PlaySun(Game game)
    {
        var canKill = Members.GetValue<bool>(game.mapSun, "canKill") == true;
        var move = game.menuGame != null ? game.menuGame.bMove : null;
        if ((!canKill || _careless) && _heldPointer < 0 && move != null && UiElements.Locate(World, move, out _) is { } at)
        {
            _heldAt = at;
            _heldPointer = _pointers.Down(at);
            return;
        }

        if (canKill && !_careless && _heldPointer >= 0)
        {
            LetGo();
            return;
        }

        _session.StepFrame();
    }

    internal void StartHiding(Game game)
    {
        var hide = game.menuGame.bHide;
        if (hide == null || UiElements.Locate(World, hide, out _) is not { } at)
        {
            _phaseEnd = Frame + FramesFor(1f);
            _session.StepFrame();
            return;
        }

        _hiding = true;
        _phaseEnd = Frame + FramesFor(0.5f + _random.Value);
        _heldAt = at;
        _heldPointer = _pointers.Down(at);
    }

    internal void StopHiding(Game game)
    {
        if (_hiding)
        {
            _hiding = false;
            // A short look between hides when nothing is in reach: enough to aim, little charge spent.
            _phaseEnd = Frame + FramesFor(0.3f + (0.3f * _random.Value));
        }

        LetGo();
    }

    /// <summary>Releases the held hide or move button, if any.</summary>
    internal void LetGo()
    {
        _hiding = false;
        if (_heldPointer < 0)
        {
            return;
        }

        var id = _heldPointer;
        _heldPointer = -1;
        _pointers.Up(id, _heldAt);
    }

    /// <summary>Drags the view towards the monster when it is more than a few degrees off; true when it dragged.</summary>
    internal bool Aim(Component player, Component monster) => AimAt(player, Target(monster), _settings.AimDegrees);

    /// <summary>Drags the view towards <paramref name="point"/> when it is more than <paramref name="degrees"/> off; true when it dragged.</summary>
    internal bool AimAt(Component player, Vector3 point, float degrees)
    {
        var to = point - Eye(player);
        var flat = MathF.Sqrt((to.X * to.X) + (to.Z * to.Z));
        if (flat < 1e-3f)
        {
            return false;
        }

        var euler = player.Transform.EulerAngles;
        var yawError = Wrap((MathF.Atan2(to.X, to.Z) * 180f / MathF.PI) - euler.Y);
        var pitchError = Wrap((MathF.Atan2(-to.Y, flat) * 180f / MathF.PI) - euler.X);
        // Pitch stops at the clamp: a target beyond it counts as aimed once the view is there.
        var pitchWanted = Math.Clamp(Wrap(MathF.Atan2(-to.Y, flat) * 180f / MathF.PI), -MaxPitch, MaxPitch);
        pitchError = Wrap(pitchWanted - Wrap(euler.X));
        if (MathF.Abs(yawError) < degrees && MathF.Abs(pitchError) < degrees)
        {
            return false;
        }

        // Control turns 0.1 degree per pixel on a 2688-pixel-high screen; dragging up looks up.
        var s = Scale();
        var dx = Math.Clamp(yawError / DegreesPerPixel * s, -220f, 220f);
        var dy = Math.Clamp(-pitchError / DegreesPerPixel * s, -220f, 220f);
        _pointers.Drag(new Vector2(dx, dy), 0.1f);
        return true;
    }

    /// <summary>The monster stands where the fist can land on it: near enough, past its kill distance, low enough to look at.</summary>
    internal bool InReach(Component player, Component monster, float distance)
    {
        var to = Target(monster) - Eye(player);
        var flat = MathF.Sqrt((to.X * to.X) + (to.Z * to.Z));
        var pitch = MathF.Atan2(to.Y, flat) * 180f / MathF.PI;
        var near = distance <= _settings.LookRange && to.Length() <= _settings.TapRange;

        // A monster arms its kill near a point behind the player, so one coming from behind (in a room you
        // turn in) arms it farther off: it is struck as it closes on that distance, at the fist's full reach.
        if (!near && monster is Hush.Level.Monster m)
        {
            near = Vector3.Distance(m.target, m.Transform.Position) < m._stoppingDistance + KillMargin && to.Length() <= _settings.TapRange + KillMargin;
        }

        return near && MathF.Abs(pitch) <= MaxPitch + 5f;
    }

    internal static Vector3 Eye(Component player) => player.Transform.Position + new Vector3(0f, EyeHeight, 0f);

    /// <summary>The middle of the monster's body (its capsule), where a punch is aimed.</summary>
    internal static Vector3 Target(Component monster)
    {
        var capsule = monster.GameObject.GetComponent<CapsuleCollider>();
        var centre = capsule != null ? capsule.center : new Vector3(0f, 3f, 0f);
        return monster.Transform.Position + new Vector3(0f, centre.Y, 0f);
    }

    internal (Component? Monster, float Distance, bool Killing) Nearest(Component player)
    {
        Component? best = null;
        var bestDistance = float.MaxValue;
        var killing = false;
        foreach (var m in GameProbe.Monsters())
        {
            if (!m.Enabled || !m.GameObject.ActiveInHierarchy || !GameProbe.IsAlive(m))
            {
                continue;
            }

            killing |= Members.GetValue<bool>(m, "_isKilling") == true;
            if (Side is { } side && m is Hush.Level.Monster monster && monster.currentTurn != side)
            {
                continue;
            }

            var d = Vector3.Distance(m.Transform.Position, player.Transform.Position);
            if (d < bestDistance)
            {
                best = m;
                bestDistance = d;
            }
        }

        return (best, bestDistance, killing);
    }

    /// <summary>Presses the button a menu holds in the named field; steps a few frames when it cannot be pressed (unless told not to).</summary>
    private bool Press(Component? menu, string field, bool stepWhenNot = true)
    {
        if (menu != null && Members.Get(menu, field) is Button button && ClickIfShown(button))
        {
            return true;
        }

        if (stepWhenNot && !DismissPopup())
        {
            _session.StepFrames(6);
        }

        return false;
    }

    internal bool ClickIfShown(Button? button)
    {
        if (button == null || UiElements.Locate(World, button, out _) is not { } at)
        {
            return false;
        }

        _pointers.Up(_pointers.Down(at), at);
        return true;
    }

    private bool ClickNamed(string name)
    {
        if (UiElements.Locate(World, name, out _, out _) is not { } at)
        {
            return false;
        }

        _pointers.Up(_pointers.Down(at), at);
        return true;
    }

    /// <summary>A popup over the menus (a rating prompt, say): presses its most dismissive button.</summary>
    private bool DismissPopup()
    {
        Button? pick = null;
        var rank = int.MaxValue;
        foreach (var button in World.FindAll<Button>())
        {
            var r = DismissRank(button.GameObject.Name);
            if (r < rank && !IsGameButton(button) && UiElements.Locate(World, button, out _) is not null)
            {
                pick = button;
                rank = r;
            }
        }

        return pick is not null && ClickIfShown(pick);
    }

    private static int DismissRank(string name)
    {
        string[] words = ["close", "later", "no", "cancel", "skip", "ok", "back"];
        for (var i = 0; i < words.Length; i++)
        {
            if (name.Contains(words[i], StringComparison.OrdinalIgnoreCase))
            {
                return i;
            }
        }

        return words.Length;
    }

    /// <summary>The game's own menus' buttons (and the settings button, which opens a window the bot has no use for).</summary>
    private static bool IsGameButton(Button button)
    {
        foreach (var (_, menu) in GameProbe.Menus())
        {
            if (button.Transform.IsChildOf(menu.Transform))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>A level that runs too long is left through the back button; any other state that lasts too long stops the run.</summary>
    private void Watchdog()
    {
        var inState = Frame - _stateFrame;
        var game = GameProbe.Game;
        if (_state == States.Playing && inState > FramesFor(_settings.LevelSeconds) && !_backPressed && game is not null)
        {
            _backPressed = true;
            LetGo();
            if (ClickIfShown(game.menuGame.bBack))
            {
                return;
            }
        }

        var limit = _state == States.Playing ? _settings.LevelSeconds + _settings.StuckSeconds : _settings.StuckSeconds;
        if (inState > FramesFor(limit))
        {
            _report.Stuck = $"stuck in {_state} for {inState} frames at level {_report.Levels + 1} ({Describe()})";
        }
    }

    private static string Describe()
    {
        var menus = string.Join(", ", GameProbe.Menus().Where(m => m.Menu.GameObject.ActiveInHierarchy).Select(m => m.Name));
        return menus.Length == 0 ? "no menu shown" : "shown: " + menus;
    }

    internal float Scale() => World.Screen.Height / VLBehaviour.REFERENCE_HEIGHT;

    internal static float Wrap(float degrees)
    {
        degrees %= 360f;
        return degrees > 180f ? degrees - 360f : degrees < -180f ? degrees + 360f : degrees;
    }

    private SoakReport Finish()
    {
        LetGoQuietly();
        _report.Exceptions = _baseline.Exceptions;
        _report.Errors = _baseline.Errors;
        var errors = Log.RecentErrors();
        foreach (var e in errors.Skip(Math.Max(0, errors.Length - _baseline.Errors)))
        {
            var line = e.Split('\n')[0];
            if (_report.ErrorSamples.Count < 5 && !_report.ErrorSamples.Contains(line))
            {
                _report.ErrorSamples.Add(line);
            }
        }

        _report.PeakManagedBytes = _session.PeakManagedBytes;
        _report.SlowestFrameMilliseconds = _session.SlowestFrameMilliseconds;
        _report.Frames = _session.FramesStepped;
        _report.GameSeconds = World.Time.TimeAsDouble;
        if (_report.Memory.Count == 0 || _report.Memory[^1].Level != _report.Levels)
        {
            _report.Memory.Add((_report.Levels, GC.GetTotalMemory(forceFullCollection: true)));
        }

        return _report;
    }

    private void LetGoQuietly()
    {
        // A stuck or finished run may still hold a pointer; the frame budget may be spent, so no frame is stepped.
        _heldPointer = -1;
        _hiding = false;
    }
}
