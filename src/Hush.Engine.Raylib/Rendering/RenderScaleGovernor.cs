namespace Hush.Engine.RaylibBackend.Rendering;

/// <summary>
/// Picks the scale the 3D picture is drawn at, from the quality setting and, in automatic mode,
/// from the frame times it is fed: a second of frames longer than 1/60 s lowers the scale a step;
/// a run of frames that keep 1/60 s raises it a step. A raise that is soon undone makes the next
/// raise wait twice as long (up to half a minute), so a machine at the edge does not flicker
/// between two scales.
/// </summary>
public sealed class RenderScaleGovernor
{
    public const float MinScale = 0.5f;
    public const float Step = 0.125f;

    /// <summary>A frame a little over 1/60 s still counts as on time (timer noise, a late vsync).</summary>
    public const float FrameBudget = (1f / 60f) * 1.08f;

    private const float SlowSeconds = 1f;
    private const float MaxFrameSeconds = 0.25f;
    private const float FirstRaiseSeconds = 3f;
    private const float MaxRaiseSeconds = 30f;

    private float _slow;
    private float _onTime;
    private float _raiseAfter = FirstRaiseSeconds;
    private float _sinceRaise = float.PositiveInfinity;

    public RenderQuality Quality { get; set; } = RenderQuality.Auto;

    /// <summary>The scale to draw at now, 0.5 to 1.</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>The fixed scale of a chosen quality.</summary>
    public static float ScaleOf(RenderQuality quality) => quality switch
    {
        RenderQuality.Balanced => 0.75f,
        RenderQuality.Fast => MinScale,
        _ => 1f,
    };

    /// <summary>Takes one frame's time in seconds (the whole frame, swap included) and returns the scale for the next.</summary>
    public float Feed(float frameSeconds)
    {
        if (Quality != RenderQuality.Auto)
        {
            Scale = ScaleOf(Quality);
            _slow = _onTime = 0f;
            return Scale;
        }

        if (!float.IsFinite(frameSeconds) || frameSeconds <= 0f)
        {
            return Scale;
        }

        // One long frame (a load, the time away after a pause) weighs no more than a few slow ones.
        frameSeconds = MathF.Min(frameSeconds, MaxFrameSeconds);

        _sinceRaise += frameSeconds;
        if (frameSeconds > FrameBudget)
        {
            _slow += frameSeconds;
            _onTime = 0f;
        }
        else
        {
            _onTime += frameSeconds;
            // A rare slow frame among good ones is a hitch, not a trend.
            _slow = MathF.Max(0f, _slow - frameSeconds);
        }

        if (_slow >= SlowSeconds && Scale > MinScale)
        {
            if (_sinceRaise < _raiseAfter + SlowSeconds)
            {
                _raiseAfter = MathF.Min(MaxRaiseSeconds, _raiseAfter * 2f);
            }

            Scale = MathF.Max(MinScale, Scale - Step);
            _slow = _onTime = 0f;
        }
        else if (_onTime >= _raiseAfter && Scale < 1f)
        {
            Scale = MathF.Min(1f, Scale + Step);
            _onTime = 0f;
            _sinceRaise = 0f;
        }

        return Scale;
    }
}
