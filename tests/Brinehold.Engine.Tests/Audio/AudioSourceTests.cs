/*
 * Checks how an audio source controls the voice that makes its sound: settings passed on at play,
 * pausing and stopping, and the loss of the voice when the source is disabled or destroyed.
 * NewSource builds a source with autoplay off, so a test decides when sound begins. The voice
 * appears through Play and is read from the source, so tests that end the source keep their own
 * reference first. The last test uses no engine and works on the process-wide mixer, which it must
 * put back as it found it.
 */
using Brinehold.Engine;
using Brinehold.Testing;

namespace Brinehold.Engine.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// The sample count is seconds times 48000, cut to a whole number, so 0.5 gives 24000 zero
    /// samples.
    /// </summary>
    private static AudioClip Clip(float seconds = 1f) => AudioClip.Create("c", new float[(int)(seconds * 48000)], 1, 48000);

    private static AudioSource NewSource(AudioClip? clip = null)
    {
        var go = new GameObject("speaker");
        var source = go.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Clip = clip ?? Clip();
        return source;
    }

    [Fact]
    public void PlayPauseStopDriveTheVoice()
    {
        using var engine = TestEngine.Create();
        var source = NewSource();
        source.Volume = 0.4f;
        source.Pitch = 1.5f;
        source.Loop = true;
        source.LowPassCutoff = 50f;
        source.IgnoreListenerPause = true;

        source.Play();
        var voice = source.Voice!;
        Assert.True(source.IsPlaying);
        // The cutoff of 50 reaches the voice as 200, so low cutoffs are raised to a floor, while
        // the other four values arrive unchanged.
        Assert.Equal((0.4f, 1.5f, true, 200f, true), (voice.Volume, voice.Pitch, voice.Loop, voice.LowPassCutoff, voice.IgnoreListenerPause));

        source.Pause();
        Assert.False(source.IsPlaying);
        source.UnPause();
        Assert.True(source.IsPlaying);
        source.Stop();
        Assert.False(source.IsPlaying);
    }

    public static TheoryData<string, Action<AudioSource>> Endings => new()
    {
        { "component disabled", s => s.Enabled = false },
        { "object deactivated", s => s.GameObject.SetActive(false) },
        { "component destroyed", s => EngineObject.DestroyImmediate(s) },
        { "object destroyed", s => EngineObject.DestroyImmediate(s.GameObject) },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void SoundEndsWithTheSource(string how, Action<AudioSource> end)
    {
        using var engine = TestEngine.Create();
        var source = NewSource();
        source.Loop = true;
        source.Play();
        source.PlayOneShot(Clip());
        // Taken before the source ends, because a destroyed source gives null here and the voice
        // could no longer be checked.
        var voice = source.Voice!;

        end(source);

        Assert.False(voice.IsPlaying, how);
        Assert.False(source.IsPlaying, how);
        // The row label also selects this check: renaming a row so that it no longer ends in
        // "destroyed" would silently drop it.
        if (how.EndsWith("destroyed"))
        {
            Assert.Null(source.Voice);
        }
    }

    [Fact]
    public void DestroyAtEndOfFrameFreesTheVoice()
    {
        using var engine = TestEngine.Create();
        var source = NewSource();
        // Looping keeps the one-second clip from running out, so silence after the step must come
        // from the destroy.
        source.Loop = true;
        source.Play();
        var voice = source.Voice!;

        EngineObject.Destroy(source.GameObject);
        // Destroy without Immediate waits for the frame to finish, so a step is needed before the
        // voice is released.
        engine.Step();

        Assert.False(voice.IsPlaying);
        Assert.Null(source.Voice);
        // A freed voice ignores later calls instead of sounding again.
        voice.Play();
        Assert.False(voice.IsPlaying);
    }

    [Fact]
    public void DisabledSourceRefusesToPlay()
    {
        using var engine = TestEngine.Create();
        using var log = LogCapture.Start();
        var source = NewSource();
        source.Enabled = false;

        source.Play();

        Assert.False(source.IsPlaying);
        Assert.Contains(log.Warnings, w => w.Contains("[Audio] Play"));
    }

    [Fact]
    public void PlayOnAwakeStartsTheClipWhenEnabled()
    {
        using var engine = TestEngine.Create();
        var go = new GameObject("auto");
        // Kept inactive until the clip is set, since enabling is the moment when autoplay looks
        // for one. PlayOnAwake is not touched, so the test also relies on it being on by default.
        go.SetActive(false);
        var source = go.AddComponent<AudioSource>();
        source.Clip = Clip();

        go.SetActive(true);

        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void CloneKeepsTheSettingsButNotTheVoice()
    {
        using var engine = TestEngine.Create();
        var source = NewSource();
        source.Volume = 0.3f;
        source.LowPassCutoff = 900f;
        source.Loop = true;
        source.Play();

        var copy = EngineObject.Instantiate(source);

        Assert.Equal((0.3f, 900f, true, source.Clip), (copy.Volume, copy.LowPassCutoff, copy.Loop, copy.Clip));
        // NewSource turned PlayOnAwake off, so the copy does not start by itself, even though its
        // original is playing.
        Assert.False(copy.IsPlaying);
        Assert.Null(copy.Voice);
    }

    [Fact]
    public void ListenerFacadeDrivesTheSharedMixer()
    {
        // The volume belongs to a shared mixer that outlives this test, so it is saved here and
        // restored even if an assertion fails. Setting 2 reads back as 1, the upper limit.
        float volume = AudioListener.Volume;
        try
        {
            AudioListener.Volume = 2f;
            Assert.Equal(1f, AudioMixer.Shared.ListenerVolume);
            AudioListener.Volume = 0.5f;
            Assert.Equal(0.5f, AudioMixer.Shared.ListenerVolume);
        }
        finally
        {
            AudioListener.Volume = volume;
        }
    }
}
