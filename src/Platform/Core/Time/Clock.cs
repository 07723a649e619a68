namespace FortuneIsland.Platform.Core;

/// <summary>
/// The time of one world. Behaviours read time only from here: the window loop feeds it real
/// frame time, tests and the simulator feed it a fixed dt, so a run is repeatable.
/// </summary>
public sealed class Clock
{
    /// <summary>Length of one physics step in scaled seconds.</summary>
    public const float FixedStep = 0.02f;

    /// <summary>The longest frame the window loop passes on; a stall is not replayed as a jump.</summary>
    public const float MaxFrameTime = 0.1f;

    // Slack for comparing sums of float frame times with due times, so a wait of 1 s
    // fed by ten frames of 0.1f is due on the tenth frame and not the eleventh.
    internal const double Epsilon = 1e-6;

    private float _deltaTime;
    private float _timeScale = 1f;
    private bool _inFixedStep;

    // What DeltaTime answers now, kept up to date as the frame, the fixed step and the time
    // scale change: every hook reads it, so it is one field read.
    private float _current;

    /// <summary>Scaled seconds of this frame; inside physics-step hooks, the fixed step.</summary>
    public float DeltaTime => _current;

    /// <summary>Real seconds of this frame, not touched by the time scale.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Multiplies frame time into scaled time; 0 pauses the game, frame hooks still run.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            _timeScale = float.IsFinite(value) && value > 0f ? value : 0f;
            _current = CurrentDelta();
        }
    }

    /// <summary>Frames stepped so far; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Scaled seconds since the world started (double, so it keeps its pace for years).</summary>
    public double Time { get; private set; }

    /// <summary>Real seconds since the world started.</summary>
    public double RealTime { get; private set; }

    /// <summary>Scaled seconds covered by the physics steps run so far.</summary>
    public double FixedTime { get; private set; }

    /// <summary>True while physics-step hooks run.</summary>
    public bool InFixedStep => _inFixedStep;

    /// <summary>The frame time the window loop passes on for a real frame that took this long.</summary>
    public static float ClampFrame(float realSeconds) =>
        float.IsFinite(realSeconds) && realSeconds > 0f ? Math.Min(realSeconds, MaxFrameTime) : 0f;

    internal void BeginFrame(float dt)
    {
        FrameCount++;
        UnscaledDeltaTime = dt;
        _deltaTime = dt * _timeScale;
        _current = CurrentDelta();
        Time += _deltaTime;
        RealTime += dt;
    }

    internal void BeginFixedStep()
    {
        _inFixedStep = true;
        _current = CurrentDelta();
    }

    internal void EndFixedStep()
    {
        _inFixedStep = false;
        _current = CurrentDelta();
        FixedTime += FixedStep;
    }

    private float CurrentDelta() => _inFixedStep ? FixedStep * (_timeScale > 0f ? 1f : 0f) : _deltaTime;
}
