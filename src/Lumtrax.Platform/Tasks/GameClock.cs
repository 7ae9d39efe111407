namespace Lumtrax.Platform.Tasks;

/// <summary>Game time (scaled), unscaled time and the frame count, advanced once per frame.</summary>
public sealed class GameClock
{
    private float _timeScale = 1f;

    /// <summary>Scaled seconds since start-up, as of the current frame.</summary>
    public double Time { get; private set; }

    /// <summary>Unscaled seconds since start-up, as of the current frame.</summary>
    public double UnscaledTime { get; private set; }

    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public long FrameCount { get; private set; }

    /// <summary>The global time scale; 0 freezes every scaled wait.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value));
    }

    /// <summary>The frame-rate target; the host paces frames by it. 0 or less means as fast as the display allows.</summary>
    public int TargetFrameRate { get; set; } = 60;

    internal void Advance(double realStep)
    {
        if (!(realStep >= 0)) realStep = 0;
        UnscaledDeltaTime = (float)realStep;
        DeltaTime = (float)(realStep * _timeScale);
        UnscaledTime += realStep;
        Time += realStep * _timeScale;
        FrameCount++;
    }
}
