using System.Collections;
using Riftball.Engine.Audio;
using Riftball.Engine;

namespace Riftball.Audio;

/// <summary>Gives a repeated sound a slightly different pitch each time, so it never sounds mechanical.</summary>
public sealed class PitchVariation : Component
{
    public float minValue = 0.95f;
    public float maxValue = 1.05f;
    /// <summary>Draw a new pitch every second.</summary>
    public bool keepSwitching;
    public AudioSource? myAudio;

    public override void Start()
    {
        myAudio = GetComponent<AudioSource>();
        if (myAudio == null) return;
        myAudio.pitch = random.Range(minValue, maxValue);
        StartSequence(KeepSwitchingPitch());
    }

    public IEnumerator KeepSwitchingPitch()
    {
        while (keepSwitching)
        {
            if (myAudio != null) myAudio.pitch = random.Range(minValue, maxValue);
            yield return new WaitForSeconds(1f);
        }
    }
}
