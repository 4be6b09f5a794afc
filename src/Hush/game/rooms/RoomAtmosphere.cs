using Hush.Engine;

namespace Hush.Rooms;

/// <summary>
/// The air of a room: ambient light and fog, set on the world's render environment when the room
/// is built. Each level brings its own, so nothing is put back when it goes.
/// </summary>
public sealed class RoomAtmosphere : Component
{
    public Color ambient = new(0.03f, 0.03f, 0.03f);
    public bool fog = true;
    public Color fogColor = new(0.01f, 0.012f, 0.02f);
    public FogMode fogMode = FogMode.ExponentialSquared;
    public float fogDensity = 0.02f;
    public float fogStart;
    public float fogEnd = 300f;

    protected override void OnEnable()
    {
        var environment = RenderEnvironment.Current;
        environment.AmbientColor = ambient;
        environment.FogEnabled = fog;
        environment.FogColor = fogColor;
        environment.FogMode = fogMode;
        environment.FogDensity = fogDensity;
        environment.FogStart = fogStart;
        environment.FogEnd = fogEnd;
    }
}
