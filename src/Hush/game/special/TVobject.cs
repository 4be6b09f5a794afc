using System.Numerics;
using Hush.Core;
using Hush.Engine;
using Hush.Level;

namespace Hush.Special;

/// <summary>
/// One screen of a turning room, on one side of it. Off, it shows its dark picture; on, moving
/// static, or the live view of a monster seen from just above the player, while the turn button
/// pulses. It remembers the last monster it showed live and does not show that one again in a row.
/// </summary>
public sealed class TVobject : VLBehaviour
{
    /// <summary>Above the player's seat, where the live-view camera looks from.</summary>
    public static readonly Vector3 CAMERA_OFFSET = new(0f, 6f, 0f);

    /// <summary>The live picture's size when the room gives none: 4:3 like the screens.</summary>
    public const int LIVE_WIDTH = 320;
    public const int LIVE_HEIGHT = 240;

    public Map.Turn currentTurn;
    public float frequency = 1f;
    public Texture2D[] textures = [];
    public Texture2D disabTexture = null!;
    public MeshRenderer _meshRenderer = null!;
    private int _next;
    public Action? action;
    public bool isEnab;
    public bool shows;
    public RenderTexture rendTexture = null!;
    public Camera camr = null!;
    public GameObject light = null!;
    public Monster? currentMonster;

    private Material? _surface;
    private Texture? _picture;

    /// <summary>What the screen surface shows now (none when the screen has no surface).</summary>
    public Texture? shown => Surface()?.MainTexture;

    /// <summary>Where the screen of a side hangs, from the player: high on that wall, a little off centre.</summary>
    public static Vector3 Offset(Map.Turn side) => side switch
    {
        Map.Turn.Left => new Vector3(-30f, 16f, -3f),
        Map.Turn.Right => new Vector3(30f, 16f, 3f),
        Map.Turn.Forward => new Vector3(-3f, 16f, 30f),
        Map.Turn.Backwards => new Vector3(3f, 16f, -30f),
        _ => Vector3.Zero,
    };

    protected override void Awake()
    {
        base.Awake();
        var seat = Seat();
        Transform.Position = seat + Offset(currentTurn);
        Transform.LookAt(seat);

        // The screens of a room share one live camera and the one picture it draws.
        if (rendTexture is null && camr != null)
        {
            camr.targetTexture ??= new RenderTexture(LIVE_WIDTH, LIVE_HEIGHT, "LiveView");
            rendTexture = camr.targetTexture;
        }

        Show(disabTexture);
        HideCamera();
        action = null;
        if (currentTurn == Map.Turn.Forward)
        {
            action = NoEnemy;
        }
    }

    protected override void Update() => action?.Invoke();

    /// <summary>The next frame of the static.</summary>
    public void NoEnemy()
    {
        if (textures.Length == 0)
        {
            return;
        }

        _next = (_next + 1) % textures.Length;
        Show(textures[_next]);
    }

    /// <summary>On with static (no target), on with the live view of a new target, or off.</summary>
    public void setOn(bool flag, Monster? target)
    {
        if (!flag)
        {
            if (!isEnab)
            {
                return;
            }

            SetLight(false);
            isEnab = false;
            shows = false;
            StopPulse();
            Show(disabTexture);
            HideCamera();
            action = null;
            return;
        }

        isEnab = true;
        SetLight(true);
        if (target != null)
        {
            if (target == currentMonster)
            {
                return;
            }

            currentMonster = target;
            GAME.menuGame.HelpAnim(GAME.menuGame.bTurn);
            if (camr != null)
            {
                camr.Transform.Position = PLAYER.Transform.Position + CAMERA_OFFSET;
                camr.Transform.LookAt(target.Transform.Position);
                camr.GameObject.SetActive(true);
            }

            shows = true;
            action = null;
            Show(rendTexture);
            return;
        }

        shows = false;
        StopPulse();
        HideCamera();
        action = NoEnemy;
    }

    /// <summary>The spot the player plays from: the player's own, or the room's origin while the player is away choosing an item.</summary>
    internal static Vector3 Seat()
    {
        if (PLAYER == null)
        {
            return Vector3.Zero;
        }

        return GAME == null || PLAYER.Transform.Parent == GAME.Transform ? PLAYER.Transform.Position : GAME.Transform.Position;
    }

    private static void StopPulse()
    {
        var bTurn = GAME.menuGame.bTurn;
        bTurn.Transform.KillTweens();

        // Killed mid-pulse the button would stay shrunk.
        bTurn.Transform.LocalScale = Vector3.One;
    }

    private void Show(Texture? picture)
    {
        _picture = picture;
        var surface = Surface();
        if (surface != null)
        {
            surface.MainTexture = picture;
        }
    }

    /// <summary>The second material, the renderer's own copy taken once: pictures change on this screen only, and no frame allocates.</summary>
    private Material? Surface()
    {
        if (_meshRenderer == null || _meshRenderer.MaterialCount < 2)
        {
            return null;
        }

        // Taken again if the renderer was given new materials (its mesh built after this screen woke).
        if (_surface == null || !ReferenceEquals(_meshRenderer.CurrentMaterials[1], _surface))
        {
            _surface = _meshRenderer.Materials[1];
            _surface.MainTexture = _picture;
        }

        return _surface;
    }

    private void SetLight(bool on)
    {
        if (light != null)
        {
            light.SetActive(on);
        }
    }

    private void HideCamera()
    {
        if (camr != null)
        {
            camr.GameObject.SetActive(false);
        }
    }
}
