using Brinehold.Audio;
using Brinehold.Engine;

namespace Brinehold.Benchmarks;

/// <summary>
/// <c>levels</c>: prints every sound's class, peak, RMS and loudness (dBFS), of the clip and as
/// played at the cue's default volume, as a Markdown table.
/// </summary>
internal static class AudioLevelsCommand
{
    public static int Run(string[] args)
    {
        GameAudioClipBank.GenerateAll();
        Console.WriteLine("| cue | class | peak | RMS | loudness | volume | as played |");
        Console.WriteLine("|---|---|---:|---:|---:|---:|---:|");
        foreach (var key in Enum.GetValues<GameAudioKey>())
        {
            var clip = GameAudioClipBank.Get(key);
            var levels = AudioLevelMeter.Measure(clip);
            float volume = GameAudioLibrary.DefaultsOf(key).Volume;
            double played = levels.LoudnessDb + 20.0 * Math.Log10(Math.Max(1e-6, volume));
            Console.WriteLine($"| {key} | {GameAudioLevels.ClassOf(key)} | {levels.PeakDb:F1} | {levels.RmsDb:F1} | {levels.LoudnessDb:F1} | {volume:F2} | {played:F1} |");
        }
        return 0;
    }
}
