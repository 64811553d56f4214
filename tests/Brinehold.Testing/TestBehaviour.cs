/*
 * Lets a test check the order in which the engine calls hooks, also across objects, by giving
 * several behaviours the same Journal list and different labels.
 */
using Brinehold.Engine;

namespace Brinehold.Testing;

/// <summary>A behaviour that records its hooks into a shared journal as "name:Hook".</summary>
public class RecordingBehaviour : Behaviour
{
    public List<string>? Journal;
    public string Label = "";

    /// <summary>
    /// Without a Journal the hook is dropped silently, so anything that runs before the test
    /// assigns the list goes unrecorded.
    /// </summary>
    private void Note(string hook) => Journal?.Add($"{Label}:{hook}");

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void Update() => Note("Update");
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
    protected override void OnApplicationPause(bool paused) => Note(paused ? "Pause" : "Resume");
    protected override void OnApplicationQuit() => Note("Quit");
}
