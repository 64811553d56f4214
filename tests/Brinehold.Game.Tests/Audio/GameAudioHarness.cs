/*
 * Builds the fixture that the sound tests share: a test engine, a cue library with one clip per
 * key, fake settings and a live GameAudio service. The service finds its backend and its settings
 * through static members, so the constructor sets those before the component exists and Dispose
 * puts them back. Tests then play through the static GameAudio calls and read the result from the
 * recording backend.
 */
using Brinehold.Audio;
using Brinehold.Engine;
using Brinehold.Testing;

namespace Brinehold.Game.Tests.Audio;

/// <summary>A test engine with a sound service on a recording backend and a clip named after each key.</summary>
internal sealed class GameAudioHarness : IDisposable
{
    private GameAudioHarness(TestEngine engine, Action<GameAudio>? configure, Action<GameAudioLibrary>? editLibrary,
        bool engineSources = false)
    {
        Engine = engine;
        GameAudio.Backend = engineSources ? AudioSourceBackend.Instance : Backend;
        GameAudio.SettingsSource = () => Settings;
        Library = new GameAudioLibrary();
        Library.EnsureDefaultCues();
        // Each cue gets exactly one clip, so the clip name on a source tells which key was played.
        foreach (GameAudioCue cue in Library.cues)
        {
            cue.clips = [ClipOf(cue.key)];
        }

        editLibrary?.Invoke(Library);
        var go = new GameObject("GameAudio");
        // The object stays inactive until the library and the test's own changes are in place, so
        // the service starts up with its final configuration.
        go.SetActive(false);
        Audio = go.AddComponent<GameAudio>();
        Audio.library = Library;
        configure?.Invoke(Audio);
        go.SetActive(true);
    }

    public TestEngine Engine { get; }
    public RecordingAudioBackend Backend { get; } = new();
    public FakeAudioSettings Settings { get; } = new();
    public GameAudioLibrary Library { get; }
    public GameAudio Audio { get; }
    public RecordingAudioSource Music => Backend.Named("Music");

    public static GameAudioHarness Create(Action<GameAudio>? configure = null, Action<GameAudioLibrary>? editLibrary = null) =>
        new(TestEngine.Create(hookAssemblies: typeof(GameAudio).Assembly), configure, editLibrary);

    /// <summary>A harness whose service plays through real engine audio sources.</summary>
    public static GameAudioHarness CreateWithEngineSources() =>
        new(TestEngine.Create(hookAssemblies: typeof(GameAudio).Assembly), a => a.playRandomRadioGlitchInGameplay = false, null, engineSources: true);

    /// <summary>A harness on an engine the test already made (disposed with the harness).</summary>
    public static GameAudioHarness CreateOn(TestEngine engine, Action<GameAudio>? configure = null) => new(engine, configure, null);

    /// <summary>
    /// The clips are shared by all harnesses and named after their key, which
    /// RecordingAudioBackend.Playing relies on.
    /// </summary>
    private static readonly Dictionary<GameAudioKey, AudioClip> s_clips =
        Enum.GetValues<GameAudioKey>().ToDictionary(k => k, k => AudioClip.Create(k.ToString(), new float[48], 1, 48000));

    public static AudioClip ClipOf(GameAudioKey key) => s_clips[key];

    /// <summary>
    /// Indexing by enum value works because EnsureDefaultCues leaves one cue per key in enum order.
    /// </summary>
    public GameAudioCue Cue(GameAudioKey key) => Library.cues[(int)key];

    public void LoadScene(string name) => Engine.LoadScene(name, () => { });

    public void Dispose()
    {
        // The engine goes first, while the service can still reach the fake settings and its
        // backend.
        Engine.Dispose();
        GameAudio.SettingsSource = null;
        GameAudio.Backend = AudioSourceBackend.Instance;
    }
}
