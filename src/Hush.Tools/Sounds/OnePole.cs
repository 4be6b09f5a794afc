namespace Hush.Tools.Sounds;

/// <summary>A one-pole low-pass; its high-pass is the input less the low-pass.</summary>
public sealed class OnePole
{
    private readonly float _a;
    private float _y;

    public OnePole(int rate, double cutoff)
    {
        _a = (float)(1.0 - Math.Exp(-2.0 * Math.PI * cutoff / rate));
    }

    public float LowPass(float x)
    {
        _y += _a * (x - _y);
        return _y;
    }

    public float HighPass(float x) => x - LowPass(x);
}
