namespace Hush.Tools.Sounds;

/// <summary>
/// A small room: eight damped feedback combs in parallel, then four all-passes in series. Returns
/// only the wet signal; the caller mixes it with the dry one.
/// </summary>
public sealed class Reverb
{
    private static readonly int[] s_combs = [1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617];
    private static readonly int[] s_allPasses = [556, 441, 341, 225];

    private readonly float[][] _comb;
    private readonly float[] _combLow;
    private readonly int[] _combPos;
    private readonly float[][] _allPass;
    private readonly int[] _allPassPos;
    private readonly float _feedback;
    private readonly float _damping;

    /// <param name="rate">sample rate; delays scale from 44.1 kHz</param>
    /// <param name="size">0 to 1: how long the tail is</param>
    /// <param name="damping">0 to 1: how fast the highs die</param>
    public Reverb(int rate, float size, float damping)
    {
        var scale = rate / 44100.0;
        _comb = s_combs.Select(d => new float[Math.Max(1, (int)(d * scale))]).ToArray();
        _combLow = new float[s_combs.Length];
        _combPos = new int[s_combs.Length];
        _allPass = s_allPasses.Select(d => new float[Math.Max(1, (int)(d * scale))]).ToArray();
        _allPassPos = new int[s_allPasses.Length];
        _feedback = 0.7f + (0.28f * Math.Clamp(size, 0f, 1f));
        _damping = Math.Clamp(damping, 0f, 1f) * 0.4f;
    }

    public float Process(float x)
    {
        var input = x * 0.015f;
        var sum = 0f;
        for (var i = 0; i < _comb.Length; i++)
        {
            var buf = _comb[i];
            var pos = _combPos[i];
            var y = buf[pos];
            _combLow[i] = (y * (1f - _damping)) + (_combLow[i] * _damping);
            buf[pos] = input + (_combLow[i] * _feedback);
            _combPos[i] = pos + 1 == buf.Length ? 0 : pos + 1;
            sum += y;
        }

        for (var i = 0; i < _allPass.Length; i++)
        {
            var buf = _allPass[i];
            var pos = _allPassPos[i];
            var b = buf[pos];
            buf[pos] = sum + (b * 0.5f);
            _allPassPos[i] = pos + 1 == buf.Length ? 0 : pos + 1;
            sum = b - sum;
        }

        return sum;
    }

    /// <summary>Adds the wet signal to the buffer in place, scaled by <paramref name="wet"/>.</summary>
    public void Apply(Span<float> buffer, float wet)
    {
        for (var i = 0; i < buffer.Length; i++)
        {
            buffer[i] += wet * Process(buffer[i]);
        }
    }
}
