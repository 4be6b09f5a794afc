namespace Hush.Tools.Sounds;

/// <summary>An echo: a delay line fed back through a low-pass, so each repeat is darker.</summary>
public sealed class FeedbackDelay
{
    private readonly float[] _line;
    private readonly float _feedback;
    private readonly OnePole _tone;
    private int _pos;

    public FeedbackDelay(int rate, double seconds, float feedback, double toneHz)
    {
        _line = new float[Math.Max(1, (int)(seconds * rate))];
        _feedback = Math.Clamp(feedback, 0f, 0.95f);
        _tone = new OnePole(rate, toneHz);
    }

    /// <summary>The echoes of <paramref name="x"/> (without <paramref name="x"/> itself).</summary>
    public float Process(float x)
    {
        var y = _line[_pos];
        _line[_pos] = x + (_tone.LowPass(y) * _feedback);
        _pos = _pos + 1 == _line.Length ? 0 : _pos + 1;
        return y;
    }

    public void Apply(Span<float> buffer, float wet)
    {
        for (var i = 0; i < buffer.Length; i++)
        {
            buffer[i] += wet * Process(buffer[i]);
        }
    }
}
