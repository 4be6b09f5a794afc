using System.Numerics;
using Hush.Core;
using Hush.Engine;
using Hush.Items;

namespace Hush.Level;

/// <summary>One ordinary level: a room with its monsters, lights and win detection.</summary>
public sealed class Map : VLBehaviour
{
    public bool isSpecialMap;

    private Light[] _lights = [];

    public bool hasGameStarted { get; private set; }

    public bool lightsOff { get; private set; }

    public List<Monster> monsters { get; private set; } = new();

    protected override void Awake()
    {
        base.Awake();
        monsters = new List<Monster>(GetComponentsInChildren<Monster>());
        _lights = GetComponentsInChildren<Light>();
    }

    protected override void Start()
    {
        if (ModeHandler.IsCurrentModeForced() || !ModeHandler.HasMultipleModes())
        {
            SetupGame();
        }
    }

    public void SetupGame() => hasGameStarted = true;

    public void OnPlayerInput(Input_e input)
    {
    }

    public void RemoveLights()
    {
        lightsOff = true;
        foreach (var light in _lights)
        {
            light.Enabled = false;
        }
    }

    /// <summary>The nearest monster kills the player at once; nothing when none is left.</summary>
    public void KillPlayer()
    {
        var m = Nearest();
        if (m != null)
        {
            m.SetKillPos();
        }
    }

    /// <summary>The monster nearest to the player; ties go to the later one.</summary>
    public Monster? Nearest()
    {
        Monster? best = null;
        var bestDistance = float.MaxValue;
        var from = PLAYER.Transform.Position;
        foreach (var m in monsters)
        {
            var d = Vector3.Distance(m.Transform.Position, from);
            if (d <= bestDistance)
            {
                best = m;
                bestDistance = d;
            }
        }

        return best;
    }
}
