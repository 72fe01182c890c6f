/*
 * Checks how PitchVariation sets the pitch of the AudioSource beside it: within its limits, once
 * or again every second, and not at all without a source. Each test builds a seeded runtime and
 * runs frames of 1/60 s, reading the pitch from the source.
 */
using Riftball.Audio;
using Riftball.Engine.Audio;

namespace Riftball.Tests.Audio;

public class PitchVariationTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(99)]
    public void DefaultPitchesStayWithinRange(int seed)
    {
        var runtime = Runtime.CreateForTests(seed);
        var go = runtime.CreateObject("Speaker");
        var source = go.AddComponent<AudioSource>();
        var variation = go.AddComponent<PitchVariation>();
        variation.keepSwitching = true;
        var seen = new HashSet<float>();
        for (int i = 0; i < 60 * 200; i++)
        {
            runtime.Frame(1f / 60f);
            Assert.InRange(source.pitch, 0.95f, 1.05f);
            seen.Add(source.pitch);
        }
        // A new pitch every second (plus the first one): 200 s gives about 200 draws.
        Assert.InRange(seen.Count, 150, 202);
    }

    [Fact]
    public void WithoutKeepSwitchingThePitchIsDrawnOnce()
    {
        var runtime = Runtime.CreateForTests(5);
        var go = runtime.CreateObject("Speaker");
        var source = go.AddComponent<AudioSource>();
        var variation = go.AddComponent<PitchVariation>();
        // Set after the component is added but before the first frame, which is early enough: the
        // first draw must already use these limits, which lie outside the default range.
        variation.minValue = 1.5f;
        variation.maxValue = 2f;
        runtime.Frame(1f / 60f);
        float first = source.pitch;
        Assert.InRange(first, 1.5f, 2f);
        // About 3.3 s, long enough for three more draws if switching were on.
        runtime.RunFrames(200);
        Assert.Equal(first, source.pitch);
    }

    [Fact]
    public void SwitchingEndsWhenTurnedOffAndWithoutSourceNothingHappens()
    {
        var runtime = Runtime.CreateForTests(5);
        var go = runtime.CreateObject("Speaker");
        var source = go.AddComponent<AudioSource>();
        var variation = go.AddComponent<PitchVariation>();
        variation.keepSwitching = true;
        runtime.RunFrames(130);
        variation.keepSwitching = false;
        // A little over a second, so the pending one-second wait runs out while the flag is off
        // and the sequence ends.
        runtime.RunFrames(61);
        float held = source.pitch;
        variation.keepSwitching = true; // too late: the sequence has ended and is not restarted
        runtime.RunFrames(200);
        Assert.Equal(held, source.pitch);

        var bare = runtime.CreateObject("NoSpeaker").AddComponent<PitchVariation>();
        runtime.RunFrames(2);
        Assert.Null(bare.myAudio);
    }
}
