using Hush.Core;
using Hush.Engine;
using Hush.Level;

namespace Hush.Items;

/// <summary>The gun's flash: its light jumps to full and dies away over a second, with a burst of sparks at the barrel.</summary>
public sealed class MuzzleFlash : VLBehaviour
{
    public const string FX = "fxMuzzleFlash";

    private const float FADE_TIME = 1f;

    public Light _light = null!;
    private float _baseIntensity;
    private bool _reported;

    protected override void Awake()
    {
        base.Awake();
        if (_light == null)
        {
            Log.Error($"the muzzle flash {GameObject.Name} has no light; it flashes without one");
            return;
        }

        _baseIntensity = _light.intensity;
        _light.intensity = 0f;
    }

    public void Fire()
    {
        if (_light != null)
        {
            Tween.Kill(_light);
            _light.intensity = _baseIntensity;
            _light.TweenIntensity(0f, FADE_TIME).SetEase(Ease.OutExpo);
        }

        var fx = FxHandler.Get(FX);
        if (fx == null)
        {
            // Once: a shot every second would fill the log.
            if (!_reported && FxHandler.instance != null)
            {
                Log.Error($"the effects registry has no {FX}; the gun fires without its sparks");
            }

            _reported = true;
            return;
        }

        var spark = fx.Instantiate(Transform);
        if (spark != null)
        {
            spark.Transform.SetPositionAndRotation(Transform.Position, System.Numerics.Quaternion.Identity);
        }
    }
}
