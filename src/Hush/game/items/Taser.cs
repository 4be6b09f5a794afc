using Hush.Engine;
using Hush.Level;

namespace Hush.Items;

/// <summary>
/// The stun gun: a tap opens a deadly volume in front of the player for the length of the tase
/// animation; every monster that enters it dies and shows its skeleton for a second, like an x-ray.
/// </summary>
public sealed class Taser : IMode
{
    public const string TASE = "Tase";
    public const float SKELETON_TIME = 1f;

    private const float SHAKE_STRENGTH = 2f;
    private const float SHAKE_TIME = 0.25f;

    public Collider _collider = null!;
    public GameObject _light = null!;
    private bool _canTase;

    /// <summary>The arc between the prongs, with its flash of light: shown while a tase lasts.</summary>
    public GameObject? _arc;

    private Character _character = null!;

    /// <summary>A tase may start.</summary>
    public bool canTase => _canTase;

    protected override void Awake()
    {
        base.Awake();
        _character = GetComponentInParent<Character>(includeInactive: true)!;
        if (_collider == null)
        {
            Log.Error($"{GameObject.Name}: the stun gun has no volume; a tase kills nothing");
        }

        RemoveRoomLights();
        ShowControls();
        SetVolume(false);
        _canTase = true;
        On();
    }

    public override void On()
    {
        base.On();
        StopTase();
        if (_light != null)
        {
            _light.SetActive(true);
        }
    }

    public override void Off()
    {
        base.Off();
        if (_light != null)
        {
            _light.SetActive(false);
        }
    }

    public override void Tap()
    {
        if (!_canTase)
        {
            return;
        }

        var body = _character != null ? _character : PLAYER.character;
        if (body != null && body.animator != null)
        {
            body.animator.SetTrigger(TASE);
        }

        _canTase = false;
        SetVolume(true);
        PlaySound();
    }

    /// <summary>Animation event at the end of the tase: ready for the next one.</summary>
    public void StopTase()
    {
        _canTase = true;
        SetVolume(false);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // The body's other volumes report here too: only the tase's own counts.
        if (_collider == null || !_collider.Enabled || !other.CompareTag(Character.MONSTER_TAG))
        {
            return;
        }

        var monster = other.GetComponentInParent<Monster>();
        if (monster == null)
        {
            return;
        }

        var skeleton = monster.skeleton;
        if (skeleton != null && GAME.map != null)
        {
            skeleton.SetParent(GAME.map.Transform, worldPositionStays: true);
        }

        monster.Die();
        if (skeleton != null)
        {
            skeleton.GameObject.SetActive(true);
            Destroy(skeleton.GameObject, SKELETON_TIME);
        }
        else
        {
            Log.Error($"{monster.GameObject.Name}: the monster has no skeleton to show; it dies without one");
        }

        Destroy(monster.GameObject);
        CAM.ScreenShake(SHAKE_STRENGTH, SHAKE_TIME);
    }

    private void SetVolume(bool enabled)
    {
        if (_collider != null)
        {
            _collider.Enabled = enabled;
        }

        if (_arc != null)
        {
            _arc.SetActive(enabled);
        }
    }
}
