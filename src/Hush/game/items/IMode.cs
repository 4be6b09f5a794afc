using Hush.Core;
using Hush.Engine;
using Hush.Engine.Gestures;
using Hush.Engine.UI;

namespace Hush.Items;

/// <summary>
/// Base of every item: switched on when the player looks and off when the player hides, tapped,
/// fed pan gestures when it takes the controls, and a stat that grows with its upgrade level.
/// </summary>
public abstract class IMode : VLBehaviour
{
    private const float SOUND_DELTA = 0.03f;

    public Data _data = new();

    // Cleared by the light items just before the nearest monster comes for the player.
    private bool _active = true;

    /// <summary>Every pan update during play goes to <see cref="OnPanUpdate"/> instead of turning the view or tapping.</summary>
    public bool overrideControls;

    /// <summary>
    /// The share of a light item's charge that cannot be used up for now (0: all of it can). The
    /// first room's lesson sets it, so the light cannot run dry before the player has been taught to hide.
    /// </summary>
    public float chargeFloor { get; set; }

    /// <summary>Light time used, held where <see cref="chargeFloor"/> allows of <paramref name="total"/>.</summary>
    protected float Spend(float timer, float total) =>
        chargeFloor > 0f ? MathF.Min(timer, total * (1f - Math.Clamp(chargeFloor, 0f, 1f))) : timer;

    public bool active
    {
        get => _active;
        set => _active = value;
    }

    public virtual void OnPanUpdate(PanRecognizer pan)
    {
    }

    public virtual void Reset()
    {
    }

    public virtual void On()
    {
        if (_data.playSoundOn)
        {
            PlaySound();
        }
    }

    public virtual void Off()
    {
        if (_data.playSoundOff)
        {
            PlaySound();
        }
    }

    public virtual void Fire() => PlaySound();

    public virtual void Tap() => PLAYER.character.Tap();

    public Data GetData() => _data;

    /// <summary>The item's own sound: its key with the first letter upper-cased and the rest lower-cased.</summary>
    public void PlaySound() => PlaySound(SoundName(_data.key), _data.soundVolume);

    public void PlaySound(string force, float volume) =>
        HubCalls.Sound?.PlayEffect(force, volume, key: string.Empty, delta: SOUND_DELTA);

    public static string SoundName(string? key) =>
        string.IsNullOrEmpty(key) ? string.Empty : char.ToUpperInvariant(key[0]) + key[1..].ToLowerInvariant();

    /// <summary>baseStat + stat × the item's upgrade level.</summary>
    protected float EffectiveStat(float configured)
    {
        _data.baseStat = configured;
        var level = DATAMANAGER.GetItemLevel(_data.key);
        return _data.baseStat + (_data.stat * level);
    }

    /// <summary>What most items do when created: the hide control, and the turn control on a turning map.</summary>
    protected static void ShowControls()
    {
        var menu = GAME.menuGame;
        menu.bHide.GameObject.SetActive(true);
        if (GAME.map != null && GAME.map.isSpecialMap)
        {
            menu.bTurn.GameObject.SetActive(true);
        }
    }

    /// <summary>Once the hide has settled, and only if the player still hides, <paramref name="quad"/> covers the view.</summary>
    protected void CoverViewOnceHidden(GameObject quad) => InvokeCallback(
        Level.Character.HIDE_TIME,
        () =>
        {
            if (PLAYER.action == Level.Player.Action_e.HIDE)
            {
                quad.SetActive(true);
            }
        },
        false);

    /// <summary>Items that bring their own light play in a dark room.</summary>
    protected static void RemoveRoomLights()
    {
        if (GAME.map != null)
        {
            GAME.map.RemoveLights();
        }
    }

    /// <summary>What the menus read about an item.</summary>
    public sealed class Data
    {
        public bool enabled = true;
        public Sprite? sprite;
        public string key = string.Empty;
        public string function = string.Empty;
        public float stat;
        public float baseStat;
        public float soundVolume = 0.6f;
        public bool playSoundOn;
        public bool playSoundOff;
    }
}
