using Hush.Engine;

namespace Hush.Services.Simulated;

/// <summary>
/// The object the simulated SDKs keep their timers on: delayed calls on unscaled time, so loads,
/// countdowns and bids go on while the game is paused. One per world, kept across scene loads.
/// </summary>
public sealed class SimulatedSdkDriver : Component
{
    public const string OBJECT_NAME = "SimulatedSdks";

    private static SimulatedSdkDriver? s_instance;

    static SimulatedSdkDriver() => World.RegisterStaticReset(() => s_instance = null);

    public static SimulatedSdkDriver Get()
    {
        if (s_instance != null && s_instance.GameObject.World == World.Current)
        {
            return s_instance;
        }

        var go = new GameObject(OBJECT_NAME);
        go.DontDestroyOnLoad();
        s_instance = go.AddComponent<SimulatedSdkDriver>();
        return s_instance;
    }

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> of real time (never in this frame).</summary>
    public void After(float seconds, Action action) => Invoke(action, seconds, unscaledTime: true);
}
