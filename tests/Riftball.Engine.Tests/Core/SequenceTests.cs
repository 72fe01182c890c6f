/*
 * Starts iterator sequences on a test Runtime and checks in which frame a wait ends and what
 * brings a sequence to a stop. The tests build their own runtime, start sequences through a
 * Recorder component, move time on with RunFrames or RunUntil, and then compare a log or a tick
 * count with exact values. The expected numbers rest on a frame of 1/60 s, so half a second is 30
 * frames.
 */
using System.Collections;

namespace Riftball.Engine.Tests.Core;

public class SequenceTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// The wait comes from a delegate because an iterator's body runs only when it is advanced: the
    /// wait object is made when the sequence reaches it, not while the caller builds the arguments.
    /// </summary>
    private static IEnumerator WaitThen(Func<object?> wait, List<string> log, string what)
    {
        yield return wait();
        log.Add(what);
    }

    [Fact]
    public void Game_time_waits_freeze_at_time_scale_zero_but_real_time_waits_go_on()
    {
        var rt = Runtime.CreateForTests();
        var owner = rt.CreateObject("owner").AddComponent<Recorder>();
        var done = new List<string>();
        owner.StartSequence(WaitThen(() => new WaitForSeconds(0.5f), done, "game"));
        owner.StartSequence(WaitThen(() => new WaitForSecondsRealtime(0.5f), done, "real"));
        rt.time.timeScale = 0f;
        // 60 frames are one second of real time, twice the wait, while the scaled clock stands
        // still at scale 0.
        rt.RunFrames(60);
        Assert.Equal(new[] { "real" }, done);
        rt.time.timeScale = 1f;
        // Half a second is 30 frames; the 31st leaves room for a sum of steps that ends just short
        // of it.
        rt.RunFrames(31);
        Assert.Equal(new[] { "real", "game" }, done);
    }

    [Fact]
    public void A_wait_resumes_on_the_first_frame_at_or_after_its_time()
    {
        var rt = Runtime.CreateForTests();
        var owner = rt.CreateObject("owner").AddComponent<Recorder>();
        var done = new List<string>();
        double startedAt = rt.time.time;
        owner.StartSequence(WaitThen(() => new WaitForSeconds(1f), done, "x"));
        rt.RunUntil(() => done.Count > 0);
        Assert.InRange(rt.time.time - startedAt, 1.0, 1.0 + Frame + 1e-6);
    }

    [Fact]
    public void Sequences_stop_when_their_object_is_deactivated_or_destroyed_and_do_not_come_back()
    {
        var rt = Runtime.CreateForTests();
        var a = rt.CreateObject("a").AddComponent<Recorder>();
        var b = rt.CreateObject("b").AddComponent<Recorder>();
        var ticksA = new List<double>();
        var ticksB = new List<double>();
        a.StartSequence(a.Ticker(ticksA));
        b.StartSequence(b.Ticker(ticksB));
        rt.RunFrames(3);
        a.gameObject.SetActive(false);
        rt.Destroy(b.gameObject);
        rt.RunFrames(1);
        // The counts are taken after a frame has run, so a last tick in the frame of the stop is
        // allowed; from here on neither may grow, even with object a active again.
        int countA = ticksA.Count, countB = ticksB.Count;
        a.gameObject.SetActive(true);
        rt.RunFrames(5);
        Assert.Equal(countA, ticksA.Count);
        Assert.Equal(countB, ticksB.Count);
        Assert.Equal(0, rt.sequences.Count);
    }

    [Fact]
    public void Disabling_the_component_alone_keeps_its_sequences()
    {
        var rt = Runtime.CreateForTests();
        var a = rt.CreateObject("a").AddComponent<Recorder>();
        var ticks = new List<double>();
        a.StartSequence(a.Ticker(ticks));
        a.enabled = false;
        rt.RunFrames(3);
        // One tick comes from StartSequence, which runs the iterator to its first yield at once,
        // and three from the frames.
        Assert.Equal(4, ticks.Count);
    }

    [Fact]
    public void Nested_sequences_and_one_frame_steps()
    {
        var rt = Runtime.CreateForTests();
        var owner = rt.CreateObject("owner").AddComponent<Recorder>();
        var log = new List<string>();
        owner.StartSequence(Outer(log, rt));
        rt.RunFrames(40);
        // The wait of 0.5 s ends in frame 30, the outer sequence goes on in that same frame, and
        // its yield of null costs one more. A frame lost on the way back from the inner sequence
        // would give f32.
        Assert.Equal(new[] { "outer start f0", "inner done f30", "outer end f31" }, log);

        static IEnumerator Outer(List<string> log, Runtime rt)
        {
            log.Add($"outer start f{rt.time.frameCount}");
            yield return Inner(log, rt);
            yield return null;
            log.Add($"outer end f{rt.time.frameCount}");
        }

        static IEnumerator Inner(List<string> log, Runtime rt)
        {
            yield return new WaitForSeconds(0.5f);
            log.Add($"inner done f{rt.time.frameCount}");
        }
    }

    [Fact]
    public void End_of_frame_waits_resume_in_their_frame_whether_or_not_another_waits_too()
    {
        var rt = Runtime.CreateForTests();
        var owner = rt.CreateObject("owner").AddComponent<Recorder>();
        var log = new List<string>();
        owner.StartSequence(Repeat());
        owner.StartSequence(owner.Ticker(new List<double>()));
        rt.RunFrames(4);
        // The yield of null resumes in frame 1 and the end-of-frame wait still in frame 1; the
        // next null leads to frame 2, and the loop starts again with frame 3. A wait that slipped
        // a frame would log "eof f2" first.
        Assert.Equal(new[] { "eof f1", "next f2", "eof f3", "next f4" }, log.Take(4));

        IEnumerator Repeat()
        {
            while (true)
            {
                yield return null;
                yield return WaitForEndOfFrame.instance;
                log.Add($"eof f{rt.time.frameCount}");
                yield return null;
                log.Add($"next f{rt.time.frameCount}");
            }
        }
    }
}
