using System.Numerics;

namespace Hush.Engine.Tests.Tweens;

/// <summary>A fresh world stepped in frames of 1/64 s, so tween times add up exactly.</summary>
public abstract class TweenTest : WorldTest
{
    protected const float Dt = 1f / 64f;

    protected void Frames(int count, float dt = Dt)
    {
        for (var i = 0; i < count; i++)
        {
            World.Step(dt);
        }
    }

    /// <summary>Steps whole frames adding up to <paramref name="seconds"/>.</summary>
    protected void Seconds(float seconds) => Frames((int)MathF.Round(seconds / Dt));

    protected static Transform MakeObject(string name = "obj", Vector3 position = default) =>
        new GameObject(name) { Transform = { Position = position } }.Transform;

    protected static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    protected static void Near(float expected, float actual, float tolerance = 1e-4f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>A plain value holder to tween through a getter and a setter, counting the setter's calls.</summary>
    protected sealed class Box
    {
        private float _value;

        public Box(float value = 0f) => _value = value;

        public float Value
        {
            get => _value;
            set
            {
                _value = value;
                Sets++;
            }
        }

        public int Sets { get; private set; }

        public Tween To(float end, float duration, object? target = null) =>
            Tween.To(target ?? this, () => Value, v => Value = v, end, duration);
    }
}
