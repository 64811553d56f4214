using BenchmarkDotNet.Attributes;
using Brinehold.Audio;
using Brinehold.Engine;

namespace Brinehold.Benchmarks.Audio;

/// <summary>
/// One second of 48 kHz output from 32 looping voices, each with its own low-pass and pitch.
/// Real time is 1 s, so the mean time in milliseconds divided by 1000 is the share of real time.
/// The mixer is fed in 1024-frame blocks as the desktop host does.
/// </summary>
[MemoryDiagnoser]
public class MixerBenchmarks
{
    private const int Block = 1024;
    private readonly float[] _buffer = new float[Block * 2];
    private AudioMixer _mixer = null!;

    [Params(false, true)]
    public bool Stereo { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _mixer = new AudioMixer(48000);
        var data = new float[48000 * (Stereo ? 2 : 1)];
        var rng = new Random(7);
        for (int i = 0; i < data.Length; i++)
        {
            data[i] = (float)(rng.NextDouble() * 2 - 1) * 0.1f;
        }

        var clip = AudioClip.Create("noise", data, Stereo ? 2 : 1, 48000);
        for (int v = 0; v < 32; v++)
        {
            AudioVoice voice = _mixer.CreateVoice();
            voice.Clip = clip;
            voice.Loop = true;
            voice.Pitch = 0.8f + v * 0.0125f;
            voice.LowPassCutoff = 400f + v * 300f;
            voice.Volume = 0.5f;
            voice.Play();
        }
    }

    [Benchmark(Description = "32 voices, low-pass, 1 s at 48 kHz")]
    public void MixOneSecond()
    {
        for (int done = 0; done < 48000; done += Block)
        {
            _mixer.Render(_buffer, Math.Min(Block, 48000 - done));
        }
    }
}
