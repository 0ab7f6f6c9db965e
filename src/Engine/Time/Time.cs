namespace Engine;

/// <summary>
/// Frame time as the game sees it. Game time is scaled by <see cref="TimeScale"/> (0 stops it);
/// real time is not. All values are updated by the frame loop once per frame; main thread only.
/// </summary>
public static class Time
{
    /// <summary>Length of one fixed step in seconds of game time.</summary>
    public const float DefaultFixedDeltaTime = 0.02f;

    /// <summary>A single frame never advances game time by more than this, so a stall cannot cause a burst of fixed steps.</summary>
    public const float DefaultMaximumDeltaTime = 1f / 3f;

    private static float _timeScale = 1f;
    private static double _gameTime;
    private static double _fixedTime;
    private static double _unscaledTime;
    private static float _deltaTime;
    private static IClock _clock = new SystemClock();
    private static double _clockOrigin;
    private static double _lastFrameClock;

    /// <summary>Game time in seconds since start: the sum of scaled frame deltas.</summary>
    public static float GameTime => (float)(InFixedStep ? _fixedTime : _gameTime);

    /// <summary>Scaled seconds of the current frame, or the fixed step inside a fixed-step callback.</summary>
    public static float DeltaTime => InFixedStep ? FixedDeltaTime : _deltaTime;

    /// <summary>Unscaled seconds of the current frame (capped at <see cref="MaximumDeltaTime"/>).</summary>
    public static float UnscaledDeltaTime { get; private set; }

    /// <summary>Unscaled seconds since start, summed per frame.</summary>
    public static float UnscaledTime => (float)_unscaledTime;

    /// <summary>Seconds since start read from the clock right now, unaffected by time scale and frame pacing.</summary>
    public static float RealtimeSinceStartup => (float)(_clock.Seconds - _clockOrigin);

    /// <summary>Game time of the fixed-step clock.</summary>
    public static float FixedTime => (float)_fixedTime;

    public static float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    public static float MaximumDeltaTime { get; set; } = DefaultMaximumDeltaTime;

    /// <summary>Multiplier of game time; 0 pauses game time and fixed steps, real time goes on.</summary>
    public static float TimeScale
    {
        get => _timeScale;
        set
        {
            if (value < 0 || float.IsNaN(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale must be zero or positive.");
            _timeScale = value;
        }
    }

    /// <summary>Number of frames begun since start; the first frame is 1.</summary>
    public static int FrameCount { get; private set; }

    /// <summary>True while the frame loop runs fixed-step callbacks.</summary>
    public static bool InFixedStep { get; private set; }

    internal static IClock Clock => _clock;

    /// <summary>Frame game time at full precision, for schedules.</summary>
    internal static double GameTimeExact => _gameTime;

    internal static double RealTimeExact => _clock.Seconds - _clockOrigin;

    /// <summary>Whether frame game time has reached a scheduled moment, allowing for summed rounding.</summary>
    internal static bool GameTimeReached(double due) => _gameTime + ScheduleTolerance >= due;

    internal static bool RealTimeReached(double due) => RealTimeExact + ScheduleTolerance >= due;

    // A microsecond: far below a frame, far above the error of summing frame deltas.
    private const double ScheduleTolerance = 1e-6;

    /// <summary>Starts all time values from zero on the given clock.</summary>
    internal static void Reset(IClock clock)
    {
        _clock = clock;
        _clockOrigin = clock.Seconds;
        _lastFrameClock = _clockOrigin;
        _timeScale = 1f;
        _gameTime = _fixedTime = _unscaledTime = 0;
        _deltaTime = 0;
        UnscaledDeltaTime = 0;
        FixedDeltaTime = DefaultFixedDeltaTime;
        MaximumDeltaTime = DefaultMaximumDeltaTime;
        FrameCount = 0;
        InFixedStep = false;
    }

    internal static void BeginFrame()
    {
        var now = _clock.Seconds;
        var real = Math.Min(now - _lastFrameClock, MaximumDeltaTime);
        _lastFrameClock = now;
        FrameCount++;
        UnscaledDeltaTime = (float)real;
        _unscaledTime += real;
        _deltaTime = (float)(real * _timeScale);
        _gameTime += real * _timeScale;
    }

    /// <summary>Advances the fixed clock by one step if game time has reached it; false when no step is due.</summary>
    internal static bool NextFixedStep()
    {
        if (!GameTimeReached(_fixedTime + FixedDeltaTime)) return false;
        _fixedTime += FixedDeltaTime;
        return true;
    }

    internal static void CatchUpFixedClock() =>
        _fixedTime = Math.Floor(_gameTime / FixedDeltaTime) * FixedDeltaTime;

    internal static void EnterFixedStep() => InFixedStep = true;

    internal static void LeaveFixedStep() => InFixedStep = false;

}
