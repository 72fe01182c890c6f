using System.Runtime.InteropServices;
using Riftball.Engine.Audio;

namespace Riftball.Engine.Tests.Audio;

/// <summary>The native audio library is process-wide: nothing else may run beside this.</summary>
[CollectionDefinition(nameof(AudioDeviceCollection), DisableParallelization = true)]
public sealed class AudioDeviceCollection { }

/// <summary>
/// The device path through the native library, on ALSA's null device (it takes samples and plays
/// nothing), so the calls that could crash in native code are made for real. Where no device
/// opens at all, the silent path must say so once and go on.
/// </summary>
[Collection(nameof(AudioDeviceCollection))]
public class AudioDeviceTests
{
    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv(string name, string value, int overwrite);

    [Fact]
    public void StreamsOneShotsSeeksAndShutdownSurviveARealDevice()
    {
        string? config = null;
        if (OperatingSystem.IsLinux())
        {
            // ALSA reads its configuration when it is first opened: point it at a null device
            // (the environment has to change natively; .NET keeps its own copy).
            config = Path.Combine(Path.GetTempPath(), $"riftball-alsa-null-{Environment.ProcessId}.conf");
            File.WriteAllText(config, "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
            SetEnv("ALSA_CONFIG_PATH", config, 1);
        }
        try
        {
            var runtime = Runtime.CreateForTests();
            bool open = runtime.audio.InitDevice();
            Assert.Equal(open, runtime.audio.InitDevice()); // asked twice, tried once
            if (!open)
            {
                Assert.Single(runtime.log.Captured, l => l.StartsWith("warning: no audio device"));
                return;
            }

            var longClip = AudioClip.FromSamples("long", new float[22050 * 3], 1, 22050);
            var stereo = AudioClip.FromSamples("stereo", new float[44100 * 2], 2, 44100);
            var shot = AudioClip.FromSamples("shot", new float[4410], 1, 44100);
            var pending = AudioClip.Deferred("pending", 22050, 1, 22050, new Lazy<float[]>(() => new float[22050]));
            var source = runtime.CreateObject("speaker").AddComponent<AudioSource>();
            source.clip = longClip;
            source.loop = true;
            source.Play();
            for (int f = 0; f < 240; f++)
            {
                // More overlapping one-shots of one clip than there are voices for it.
                if (f % 3 == 0) source.PlayOneShot(shot, 0.5f);
                if (f == 40) source.time = 2.5f;
                if (f == 60) source.Pause();
                if (f == 70) source.UnPause();
                if (f == 90) { source.clip = stereo; source.Play(); }
                if (f == 120) { source.clip = pending; source.Play(); }
                if (f == 150) _ = pending.samples;
                source.pitch = 0.5f + f / 240f;
                runtime.audio.volume = f % 2 == 0 ? 1f : 0.5f;
                runtime.Frame(1f / 60f);
            }
            Assert.True(source.isPlaying);
            Assert.True(runtime.audio.deviceBytesHeld > 0);
            runtime.Destroy(source.gameObject);
            runtime.Frame(1f / 60f);
            runtime.NotifyQuit();
            Assert.False(runtime.audio.deviceReady);
            runtime.Frame(1f / 60f); // after shutdown the game goes on silent
        }
        finally
        {
            if (config != null) File.Delete(config);
        }
    }
}
