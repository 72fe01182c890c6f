using System.Collections;

namespace Riftball.Engine;

/// <summary>Yield this from a sequence to wait N seconds of game time (frozen while the time scale is 0).</summary>
public sealed class WaitForSeconds
{
    public readonly float seconds;
    public WaitForSeconds(float seconds) { this.seconds = seconds; }
}

/// <summary>Yield this to wait N seconds of real time; it runs on while the game is paused.</summary>
public sealed class WaitForSecondsRealtime
{
    public readonly float seconds;
    public WaitForSecondsRealtime(float seconds) { this.seconds = seconds; }
}

/// <summary>Yield this to resume after the frame has been drawn (for reading back the picture).</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame instance = new();
}

/// <summary>Yield this to resume once a condition holds, checked every frame.</summary>
public sealed class WaitUntil
{
    public readonly Func<bool> condition;
    public WaitUntil(Func<bool> condition) { this.condition = condition; }
}

/// <summary>
/// A timed sequence: an iterator owned by a component. Yield null for one frame, or one of the
/// wait objects above, or another <see cref="Sequence"/> / iterator to wait until it has finished.
/// It ends when the iterator ends, when it is stopped, or when its owner's object is destroyed or
/// deactivated.
/// </summary>
public sealed class Sequence
{
    internal enum Wait { NextFrame, GameTime, RealTime, EndOfFrame, Until, Nested }

    public readonly Component owner;
    internal readonly IEnumerator routine;
    internal readonly int ownerEpoch;
    internal Wait wait;
    internal double until;
    internal Func<bool>? condition;
    internal Sequence? nested;
    /// <summary>The sequence waiting for this one, resumed in the same pass when this one ends.</summary>
    internal Sequence? waiter;
    internal long resumableFrame;

    public bool finished { get; internal set; }

    internal Sequence(Component owner, IEnumerator routine)
    {
        this.owner = owner;
        this.routine = routine;
        ownerEpoch = owner.gameObject.deactivationCount;
    }

    internal bool OwnerGone => owner.destroyed || owner.gameObject.destroyed
        || !owner.gameObject.activeInHierarchy || owner.gameObject.deactivationCount != ownerEpoch;
}

/// <summary>
/// Runs sequences. New sequences run to their first wait immediately; the running list is never
/// changed under an iteration (additions wait for the next pass, removals are compacted after it).
/// </summary>
public sealed class SequenceRunner
{
    private readonly Runtime _runtime;
    private readonly List<Sequence> _running = new();
    // Whether a sequence may be waiting for the end of the frame, and the runtime's count of
    // objects gone when the frame's pass began: with neither moved, the end-of-frame pass would
    // find no sequence to resume and no owner newly gone, so it is not walked.
    private bool _endOfFrameWaiting;
    private int _goneAtFramePass;

    internal SequenceRunner(Runtime runtime) { _runtime = runtime; }

    public int Count => _running.Count;

    public Sequence Start(Component owner, IEnumerator routine)
    {
        var seq = new Sequence(owner, routine);
        if (!owner.gameObject.activeInHierarchy || owner.destroyed)
        {
            _runtime.log.Warn($"sequence not started: {owner} is inactive");
            seq.finished = true;
            return seq;
        }
        _running.Add(seq);
        Step(seq);
        return seq;
    }

    public void Stop(Sequence? seq)
    {
        if (seq == null) return;
        seq.finished = true;
        if (seq.nested != null) Stop(seq.nested);
    }

    public void StopAllOf(Component owner)
    {
        foreach (var s in _running) if (s.owner == owner) s.finished = true;
    }

    /// <summary>Resumes the sequences waiting on frames and time (after the frame updates).</summary>
    internal void ResumeFrame() => Resume(endOfFrame: false);

    /// <summary>Resumes the sequences waiting for the end of the frame (after drawing).</summary>
    internal void ResumeEndOfFrame() => Resume(endOfFrame: true);

    private void Resume(bool endOfFrame)
    {
        if (endOfFrame)
        {
            if (!_endOfFrameWaiting && _runtime.objectsGone == _goneAtFramePass) return;
            _endOfFrameWaiting = false;
        }
        else _goneAtFramePass = _runtime.objectsGone;
        int count = _running.Count;
        var t = _runtime.time;
        for (int i = 0; i < count; i++)
        {
            var seq = _running[i];
            if (seq.finished) continue;
            if (seq.OwnerGone) { seq.finished = true; continue; }
            // A sequence started or re-armed this frame waits for the next one.
            if (seq.resumableFrame > t.frameCount) continue;
            bool ready = seq.wait switch
            {
                Sequence.Wait.EndOfFrame => endOfFrame,
                Sequence.Wait.NextFrame => !endOfFrame,
                Sequence.Wait.GameTime => !endOfFrame && t.time >= seq.until,
                Sequence.Wait.RealTime => !endOfFrame && t.unscaledTime >= seq.until,
                Sequence.Wait.Until => !endOfFrame && seq.condition!(),
                Sequence.Wait.Nested => !endOfFrame && seq.nested!.finished,
                _ => false,
            };
            if (ready) Step(seq);
        }
        if (!endOfFrame) Compact();
    }

    private void Step(Sequence seq)
    {
        object? yielded;
        try
        {
            if (!seq.routine.MoveNext())
            {
                seq.finished = true;
                var waiter = seq.waiter;
                if (waiter != null && !waiter.finished && waiter.nested == seq && !waiter.OwnerGone) Step(waiter);
                return;
            }
            yielded = seq.routine.Current;
        }
        catch (Exception e)
        {
            seq.finished = true;
            _runtime.log.Error($"sequence of {seq.owner} failed: {e}");
            return;
        }
        var t = _runtime.time;
        seq.resumableFrame = t.frameCount + 1;
        switch (yielded)
        {
            case null:
                seq.wait = Sequence.Wait.NextFrame;
                break;
            case WaitForSeconds w:
                seq.wait = Sequence.Wait.GameTime;
                seq.until = t.time + w.seconds;
                break;
            case WaitForSecondsRealtime w:
                seq.wait = Sequence.Wait.RealTime;
                seq.until = t.unscaledTime + w.seconds;
                break;
            case WaitForEndOfFrame:
                seq.wait = Sequence.Wait.EndOfFrame;
                _endOfFrameWaiting = true;
                // The end of this very frame is still ahead, so it may resume in this frame.
                seq.resumableFrame = t.frameCount;
                break;
            case WaitUntil w:
                seq.wait = Sequence.Wait.Until;
                seq.condition = w.condition;
                break;
            case Sequence other:
                seq.wait = Sequence.Wait.Nested;
                seq.nested = other;
                other.waiter = seq;
                if (other.finished) seq.resumableFrame = t.frameCount;
                break;
            case IEnumerator inner:
                seq.wait = Sequence.Wait.Nested;
                var child = new Sequence(seq.owner, inner) { waiter = seq };
                seq.nested = child;
                _running.Add(child);
                Step(child);
                break;
            default:
                seq.wait = Sequence.Wait.NextFrame;
                break;
        }
    }

    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < _running.Count; read++)
        {
            var s = _running[read];
            if (!s.finished) _running[write++] = s;
        }
        if (write < _running.Count) _running.RemoveRange(write, _running.Count - write);
    }
}
