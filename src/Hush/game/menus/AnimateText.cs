using System.Numerics;
using Hush.Core;
using Hush.Engine;

namespace Hush.Menus;

/// <summary>Makes a text or image pulse: out and back over <see cref="_speed"/> seconds, forever.</summary>
public sealed class AnimateText : VLBehaviour
{
    public Vector3 _scaleAdded;
    public float _speed;
    public Vector3 _baseScale;

    protected override void Start()
    {
        _baseScale = Transform.LocalScale;
        Transform.TweenScale(_baseScale + _scaleAdded, _speed * 0.5f)
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Yoyo);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Tween.Kill(Transform, complete: false);
        Transform.LocalScale = _baseScale;
    }
}
