using Hush.Core;
using Hush.Engine;
using Hush.Items;

namespace Hush.Level;

/// <summary>A brief light of an effect (a fireball's burst): full at once, then dying away.</summary>
public sealed class BurstLight : VLBehaviour
{
    public Light _light = null!;
    public float _time = 0.6f;

    protected override void Start()
    {
        if (_light == null)
        {
            _light = GetComponent<Light>()!;
        }

        if (_light != null)
        {
            _light.TweenIntensity(0f, _time).SetEase(Ease.OutExpo);
        }
    }
}
