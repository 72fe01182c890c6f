namespace Riftball.Engine.Hosting;

/// <summary>
/// Runs the frame loop with no window: a fixed frame time of 1/60 s, as fast as the machine goes.
/// Tests and soak runs use it; a seed and the same inputs give the same run.
/// </summary>
public sealed class HeadlessHost
{
    public float frameSeconds = 1f / 60f;
    /// <summary>Called before every frame, after the input's per-frame reset (the autoplayer steers here).</summary>
    public Action<Runtime>? beforeFrame;
    /// <summary>Writes the session as it runs (<c>--record</c>).</summary>
    public Input.InputRecorder? recorder;
    /// <summary>Plays a recorded session instead of the fixed frame time and an idle input (<c>--replay</c>); the run stops where the recording ends.</summary>
    public Input.InputReplay? replay;

    /// <summary>Runs until the game quits or <paramref name="maxFrames"/> have run (0 = no limit). Returns the frames run.</summary>
    public long Run(Runtime runtime, long maxFrames)
    {
        long frames = 0;
        var stats = runtime.stats;
        runtime.neverDrawn = true;
        while (!runtime.quitRequested && (maxFrames <= 0 || frames < maxFrames))
        {
            stats.BeginFrame();
            runtime.input.BeginFrame();
            float dt = frameSeconds;
            if (replay != null && !replay.Apply(runtime, out dt)) break;
            beforeFrame?.Invoke(runtime);
            recorder?.Frame(runtime, dt, focused: true);
            runtime.Frame(dt);
            recorder?.AfterFrame(runtime);
            replay?.AfterFrame(runtime);
            stats.EndFrame();
            frames++;
        }
        // The session's last state is taken before the quit notices change anything.
        recorder?.End(runtime);
        replay?.End(runtime);
        runtime.NotifyQuit();
        return frames;
    }
}
