using Hush.Core;
using Hush.Engine;

namespace Hush.Items;

/// <summary>
/// A flame's light that flickers round its authored intensity. It writes the intensity afresh every
/// frame, so whatever dims it after the frame's updates (the flame thrower's fuel) dims it once, not
/// more each frame.
/// </summary>
public sealed class FlameLight : VLBehaviour
{
    public Light _light = null!;
    public float _flicker = 0.15f;
    private float _baseIntensity;

    protected override void Awake()
    {
        base.Awake();
        if (_light == null)
        {
            _light = GetComponent<Light>()!;
        }

        _baseIntensity = _light != null ? _light.intensity : 0f;
    }

    protected override void Update()
    {
        if (_light == null)
        {
            return;
        }

        // Three unrelated waves read as an irregular flame and never repeat visibly.
        var t = Time.GameTime;
        var wave = (MathF.Sin(t * 17f) + MathF.Sin(t * 29.3f) + MathF.Sin(t * 7.1f)) / 3f;
        _light.intensity = _baseIntensity * (1f + (_flicker * wave));
    }
}
