using System.Collections;
using System.Numerics;
using Hush.Engine;
using Hush.Engine.UI;
using Hush.Level;

namespace Hush.Items;

/// <summary>
/// The monster detector: raised while the player hides, it pings every <see cref="_refreshRate"/>
/// seconds and shows one red dot per living monster, the player at the bottom centre of its round
/// screen; lowered and silent while the player looks. Killing is left to the punch.
/// </summary>
public sealed class Radar : IMode
{
    public const float RAISED_HEIGHT = 5.6f;
    public const float LOWERED_HEIGHT = 0f;
    public const string PING_STATE = "Ping";

    // Each dot sits this much further out along the line from the player, so a monster at the
    // player's feet still shows off the player's own mark.
    private const float PUSH = 7f;

    // Upgrades shorten the ping period; it never reaches zero, where the radar would ping every frame.
    private const float MIN_REFRESH = 0.25f;

    public float _range = 100f;
    public float _refreshRate = 1f;
    public RectTransform _mask = null!;
    public Template _pfRedDot = null!;
    private GameObject _light = null!;
    public GameObject _quad = null!;
    private List<RectTransform> _dots = new();
    private bool _on;

    private Routine? _ping;
    private WaitForSeconds _wait = null!;
    private RectTransform? _holder;

    /// <summary>The dots on the screen, oldest first.</summary>
    public IReadOnlyList<RectTransform> dots => _dots;

    protected override void Awake()
    {
        base.Awake();
        _refreshRate = MathF.Max(MIN_REFRESH, EffectiveStat(_refreshRate));
        _dots = new List<RectTransform>();
        RemoveRoomLights();
        ShowControls();
        _light = PLAYER.lRadar;
        if (_light != null)
        {
            _light.SetActive(true);
        }

        _wait = new WaitForSeconds(_refreshRate);
        _holder = DotHolder();
    }

    protected override void Start()
    {
        if (_holder == null || GAME.map == null)
        {
            return;
        }

        var monsters = GAME.map.monsters;
        for (var i = 0; i < monsters.Count; i++)
        {
            var go = _pfRedDot.Instantiate(_holder.Transform);
            var dot = go != null ? go.GetComponent<RectTransform>() : null;
            if (dot == null)
            {
                Log.Error($"Radar: the dot template {_pfRedDot.Path} has no RectTransform; the radar shows no dots");
                return;
            }

            dot.Transform.LocalPosition = Vector3.Zero;
            dot.Transform.LocalRotation = Quaternion.Identity;
            _dots.Add(dot);
            WorldPosToRadarScreenPos(dot, monsters[i].Transform.Position);
        }
    }

    /// <summary>The screen of the interface sits over the device wherever it is on the view, rising and falling with it.</summary>
    protected override void LateUpdate()
    {
        var camera = CAM != null ? CAM.vlCamera : null;
        if (_mask == null || camera == null)
        {
            return;
        }

        var at = camera.WorldToViewportPoint(Transform.Position);
        var anchor = at.Z > 0f ? new Vector2(at.X, at.Y) : new Vector2(0.5f, -1f);
        _mask.AnchorMin = anchor;
        _mask.AnchorMax = anchor;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_light != null)
        {
            _light.SetActive(false);
        }
    }

    public override void On()
    {
        base.On();
        _quad.SetActive(false);
        _on = true;
        Transform.KillTweens();
        Transform.TweenPositionY(LOWERED_HEIGHT, Character.HIDE_TIME).SetEase(Ease.Linear);
        StopRoutine(_ping);
        _ping = null;
    }

    public override void Off()
    {
        base.Off();
        CoverViewOnceHidden(_quad);
        _on = false;
        Transform.KillTweens();
        Transform.TweenPositionY(RAISED_HEIGHT, Character.HIDE_TIME).SetEase(Ease.Linear);

        // One ping routine at a time, however quickly the player hides again.
        StopRoutine(_ping);
        _ping = StartRoutine(Ping());
    }

    /// <summary>
    /// Places a dot for a monster at <paramref name="monsterPos"/>: the screen spans <see cref="_range"/>
    /// world units, the player sits at its bottom centre.
    /// </summary>
    public void WorldPosToRadarScreenPos(RectTransform point, Vector3 monsterPos)
    {
        if (_mask == null)
        {
            return;
        }

        var offset = monsterPos - PLAYER.Transform.Position;
        var d = offset.Length() < 1e-5f ? Vector3.Zero : Vector3.Normalize(offset);
        var w = _mask.Width;
        var h = _mask.Height;
        var x = (monsterPos.X + (PUSH * d.X)) / _range * w;
        var y = ((monsterPos.Z + (PUSH * d.Z)) / _range * h) - (0.5f * h);
        point.AnchoredPosition = new Vector2(x, y);
        var local = point.Transform.LocalPosition;
        point.Transform.LocalPosition = new Vector3(local.X, local.Y, 0f);
    }

    /// <summary>Dots of dead monsters go from the front: the rest are matched to the roster by place.</summary>
    public void ResetDots()
    {
        var count = GAME.map != null ? GAME.map.monsters.Count : 0;
        while (count < _dots.Count)
        {
            var first = _dots[0];
            _dots.RemoveAt(0);
            if (first != null)
            {
                Destroy(first.GameObject);
            }
        }
    }

    private IEnumerator Ping()
    {
        while (!_on)
        {
            ResetDots();
            var monsters = GAME.map != null ? GAME.map.monsters : null;
            for (var i = 0; i < _dots.Count && monsters != null && i < monsters.Count; i++)
            {
                var dot = _dots[i];
                WorldPosToRadarScreenPos(dot, monsters[i].Transform.Position);
                var animator = dot.GetComponent<Animator>();
                if (animator != null)
                {
                    // One pass of the dot's pulse lasts one ping period.
                    animator.Play(PING_STATE, 0f);
                    animator.Speed = 1f / _refreshRate;
                }
            }

            yield return _wait;
        }
    }

    /// <summary>The mask's first child, which holds the dots; without a mask or a dot template the radar shows none.</summary>
    private RectTransform? DotHolder()
    {
        if (_mask == null || _pfRedDot is null)
        {
            var body = GetComponentInParent<Character>(includeInactive: true);
            Log.Error($"Radar: the body {(body != null ? body.GameObject.Name : GameObject.Name)} has no {(_mask == null ? "mask" : "dot template")}; the radar shows no dots");
            return null;
        }

        var holder = _mask.Transform.ChildCount > 0 ? _mask.Transform.GetChild(0).GetComponent<RectTransform>() : null;
        if (holder == null)
        {
            Log.Error($"Radar: the mask {_mask.GameObject.Name} has no child to hold the dots; the radar shows no dots");
        }

        return holder;
    }
}
