using BenchmarkDotNet.Attributes;
using Brinehold.Audio;

namespace Brinehold.Benchmarks.Audio;

/// <summary>What the synthesised sound bank costs at start-up: every clip, one after the other.</summary>
public class SoundBankBenchmarks
{
    [Benchmark(Description = "generate every sound key once")]
    public int GenerateAll()
    {
        int frames = 0;
        foreach (GameAudioKey key in Enum.GetValues<GameAudioKey>())
        {
            frames += GameAudioSynthesizer.Create(key).Samples;
        }

        return frames;
    }
}
