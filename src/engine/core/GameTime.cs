namespace Riftball.Engine;

/// <summary>
/// The clocks of one runtime. Game time is real time multiplied by <see cref="timeScale"/>;
/// a time scale of 0 freezes game time, physics and game-time waits while real time goes on.
/// </summary>
public sealed class GameTime
{
    /// <summary>Game seconds since the previous frame (0 while the time scale is 0); inside a physics step, the step length.</summary>
    public float deltaTime => inFixedStep ? fixedDeltaTime : frameDeltaTime;
    /// <summary>Game seconds since the previous frame, also inside a physics step.</summary>
    public float frameDeltaTime;
    /// <summary>Real seconds since the previous frame.</summary>
    public float unscaledDeltaTime;
    /// <summary>Length of one physics step in game seconds (50 Hz).</summary>
    public float fixedDeltaTime = 0.02f;
    public float timeScale = 1f;
    /// <summary>Game seconds since the runtime started.</summary>
    public double time;
    /// <summary>Real seconds since the runtime started.</summary>
    public double unscaledTime;
    /// <summary>Game seconds at the current physics step.</summary>
    public double fixedTime;
    public long frameCount;
    /// <summary>Frames per second the desktop host aims for; -1 means the display's rate, 0 no cap.</summary>
    public int targetFrameRate = -1;
    /// <summary>A single frame never advances game time by more than this, so a stall does not explode physics.</summary>
    public float maximumDeltaTime = 0.1f;
    /// <summary>True while the physics step callbacks run.</summary>
    public bool inFixedStep;

    internal double fixedAccumulator;

    public float Time => (float)time;

    internal void Advance(float realSeconds)
    {
        unscaledDeltaTime = Math.Max(0f, realSeconds);
        unscaledTime += unscaledDeltaTime;
        frameDeltaTime = Math.Min(unscaledDeltaTime, maximumDeltaTime) * Math.Max(0f, timeScale);
        time += frameDeltaTime;
        frameCount++;
    }
}
