using System.Numerics;
using Hush.Core;
using Hush.Engine;
using Hush.Engine.UI;
using Hush.Services.Feedback;

namespace Hush.Menus;

/// <summary>
/// Captions for the sounds that carry meaning, shown at the edge of the screen towards the sound:
/// the music box while the player hides ("music box, left, near"), a monster's laugh, the jump
/// scare, a blow and the held item's own sound. Shown only while the captions setting is on.
/// </summary>
public sealed class CaptionBoard : VLBehaviour
{
    public enum Side_e
    {
        NONE = 0,
        LEFT = 1,
        RIGHT = 2,
        AHEAD = 3,
        BEHIND = 4,
    }

    public const float SHOW_TIME = 2f;

    /// <summary>Closer than this a sound reads as near.</summary>
    public const float NEAR = 20f;

    /// <summary>Within this angle of the view a sound is ahead; beyond its supplement, behind.</summary>
    private const float AHEAD_ANGLE = 45f;

    /// <summary>One label per edge and one in the middle for sounds without a place; each with its backdrop as parent.</summary>
    public TextElement tLeft = null!;
    public TextElement tRight = null!;
    public TextElement tAhead = null!;
    public TextElement tBehind = null!;
    public TextElement tCentre = null!;

    /// <summary>Sound name → the caption's translation key; sounds not listed carry no meaning worth a caption.</summary>
    private static readonly Dictionary<string, string> s_captions = new(StringComparer.Ordinal)
    {
        ["MusicBox"] = "music box",
        ["Laugh"] = "a laugh",
        ["JumpScare"] = "a scream",
        ["Punch"] = "a blow",
    };

    private readonly float[] _until = new float[5];
    private readonly string[] _shown = new string[5];
    private TextElement[] _labels = [];
    private Action<string, Transform?> _onEffect = null!;
    private SoundManager? _sound;
    private Side_e _boxSide;
    private bool _boxNear;
    private string _boxText = string.Empty;

    protected override void Awake()
    {
        base.Awake();
        _labels = [tCentre, tLeft, tRight, tAhead, tBehind];
        for (var i = 0; i < _labels.Length; i++)
        {
            _shown[i] = string.Empty;
            Box(i).SetActive(false);
        }

        _onEffect = OnEffect;
    }

    protected override void Start()
    {
        _sound = VLMANAGER != null ? VLMANAGER.soundManager : null;
        if (_sound != null)
        {
            _sound.onEffectRequested += _onEffect;
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_sound != null)
        {
            _sound.onEffectRequested -= _onEffect;
        }
    }

    protected override void LateUpdate()
    {
        // Only in play: the item's set-up sound at home means nothing to the player.
        var on = Comfort.Captions && GAME != null && GAME.state == Game.States.Playing;
        var now = Time.GameTime;
        var box = on ? MusicBoxSide() : -1;
        for (var i = 0; i < _labels.Length; i++)
        {
            var show = on && (now < _until[i] || i == box);
            if (i == box && now >= _until[i])
            {
                SetText(i, _boxText);
            }

            if (Box(i).ActiveSelf != show)
            {
                Box(i).SetActive(show);
            }
        }
    }

    /// <summary>Which edge a sound at <paramref name="position"/> shows on, seen from <paramref name="eye"/>, and whether it is near.</summary>
    public static Side_e SideOf(Transform eye, Vector3 position, out bool near)
    {
        var to = position - eye.Position;
        near = to.Length() < NEAR;
        var flat = new Vector2(to.X, to.Z);
        var forward = new Vector2(eye.Forward.X, eye.Forward.Z);
        if (flat.LengthSquared() < 1e-6f || forward.LengthSquared() < 1e-6f)
        {
            return Side_e.AHEAD;
        }

        flat = Vector2.Normalize(flat);
        forward = Vector2.Normalize(forward);
        var angle = MathF.Acos(Math.Clamp(Vector2.Dot(flat, forward), -1f, 1f)) * 180f / MathF.PI;
        if (angle <= AHEAD_ANGLE)
        {
            return Side_e.AHEAD;
        }

        if (angle >= 180f - AHEAD_ANGLE)
        {
            return Side_e.BEHIND;
        }

        // Left-handed, Y up: the view's right is +X when facing +Z.
        var right = new Vector2(forward.Y, -forward.X);
        return Vector2.Dot(flat, right) >= 0f ? Side_e.RIGHT : Side_e.LEFT;
    }

    /// <summary>The caption for a sound with a place: "music box, left, near".</summary>
    public string Describe(string key, Side_e side, bool near)
    {
        var i18n = VLMANAGER.i18nManager;
        var name = i18n.GetString(key, this);
        if (side == Side_e.NONE)
        {
            return name;
        }

        var where = side switch
        {
            Side_e.LEFT => "left",
            Side_e.RIGHT => "right",
            Side_e.BEHIND => "behind",
            _ => "ahead",
        };
        return string.Concat(name, ", ", i18n.GetString(where, this), ", ", i18n.GetString(near ? "near" : "far", this));
    }

    private void OnEffect(string soundName, Transform? origin)
    {
        if (!Comfort.Captions || soundName == "MusicBox" || GAME == null || GAME.state != Game.States.Playing)
        {
            return;
        }

        if (!s_captions.TryGetValue(soundName, out var known))
        {
            // The held item's own sound is named after the item: its name is the caption.
            if (PLAYER == null || PLAYER.character == null || PLAYER.character.mode == null
                || Hush.Items.IMode.SoundName(PLAYER.character.mode._data.key) != soundName)
            {
                return;
            }

            Show(Side_e.NONE, VLMANAGER.i18nManager.GetString(PLAYER.character.mode._data.key, this));
            return;
        }

        var at = origin;
        if (at == null && soundName == "Laugh" && GAME != null && GAME.map != null)
        {
            // The laugh is not positional; it comes from the nearest of them.
            var m = GAME.map.Nearest();
            at = m != null ? m.Transform : null;
        }

        var eye = Eye();
        if (at == null || eye == null)
        {
            // The scare and the blow happen in the player's face.
            Show(Side_e.AHEAD, VLMANAGER.i18nManager.GetString(known, this));
            return;
        }

        var side = SideOf(eye, at.Position, out var near);
        Show(side, Describe(known, side, near));
    }

    /// <summary>The label the music box shows on while the player hides, or -1; its text is rebuilt only when its place changes.</summary>
    private int MusicBoxSide()
    {
        if (GAME == null || PLAYER == null || !PLAYER.isHiding || GAME.musicBoxConstraint == null
            || !GAME.musicBoxConstraint.GameObject.ActiveInHierarchy || GAME.state != Game.States.Playing)
        {
            return -1;
        }

        var eye = Eye();
        if (eye == null)
        {
            return -1;
        }

        var side = SideOf(eye, GAME.musicBoxConstraint.Transform.Position, out var near);
        if (side != _boxSide || near != _boxNear || _boxText.Length == 0)
        {
            _boxSide = side;
            _boxNear = near;
            _boxText = Describe(s_captions["MusicBox"], side, near);
        }

        return (int)side;
    }

    private void Show(Side_e side, string text)
    {
        var i = (int)side;
        SetText(i, text);
        _until[i] = Time.GameTime + SHOW_TIME;
    }

    private void SetText(int i, string text)
    {
        if (!string.Equals(_shown[i], text, StringComparison.Ordinal))
        {
            _shown[i] = text;
            _labels[i].Text = text;
        }
    }

    private GameObject Box(int i) => _labels[i].Transform.Parent != null ? _labels[i].Transform.Parent!.GameObject : _labels[i].GameObject;

    private static Transform? Eye()
    {
        var cam = Camera.Main;
        return cam != null ? cam.Transform : (PLAYER != null ? PLAYER.Transform : null);
    }
}
