using System.Collections;
using Brinehold.Protocol;

namespace Brinehold.Backend;

/// <summary>
/// Tells the game server that a signed-in player is online, at the pace the server names (never under
/// 5 s; 60 s until it names one; 30 s after a failure), and passes each answer's save revision to the
/// cloud save so that play on another device is pulled. Runs on real time while signed in and not paused.
/// </summary>
public sealed class PresenceHeartbeat : Behaviour
{
    public const float MinimumIntervalSeconds = 5f;

    public float fallbackIntervalSeconds = 60f;
    public float retryDelaySeconds = 30f;

    private float _intervalSeconds;
    private Coroutine? _loop;

    public float IntervalSeconds => _intervalSeconds;
    public bool IsRunning => _loop is not null;

    protected override void Awake() => _intervalSeconds = fallbackIntervalSeconds;

    protected override void OnEnable()
    {
        BackendSession.Changed += OnSessionChanged;
        StartLoopIfEligible();
    }

    protected override void OnDisable()
    {
        BackendSession.Changed -= OnSessionChanged;
        StopLoop();
    }

    /// <summary>On the desktop a pause is the window minimised or losing focus.</summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (paused) StopLoop();
        else StartLoopIfEligible();
    }

    private void OnSessionChanged()
    {
        if (BackendSession.IsLoggedIn) StartLoopIfEligible();
        else StopLoop();
    }

    public void StartLoopIfEligible()
    {
        if (_loop is not null || !IsActiveAndEnabled || !BackendSession.IsLoggedIn) return;
        _loop = StartCoroutine(Loop());
    }

    public void StopLoop()
    {
        if (_loop is not null) StopCoroutine(_loop);
        _loop = null;
    }

    private IEnumerator Loop()
    {
        while (true)
        {
            var api = BackendApi.Instance;
            if (!IsAlive(api) || !BackendSession.IsLoggedIn)
            {
                _loop = null;
                yield break;
            }
            float wait = _intervalSeconds;
            HeartbeatResponseDto? answer = null;
            bool ok = false;
            yield return api!.SendHeartbeatRoutine(r => { answer = r; ok = true; }, _ => ok = false);
            if (ok)
            {
                if (answer is not null && answer.NextHeartbeatSeconds > 0) _intervalSeconds = Math.Max(MinimumIntervalSeconds, answer.NextHeartbeatSeconds);
                wait = _intervalSeconds;
                if (answer is not null && CloudSave.Instance is { } cloud && IsAlive(cloud)) cloud.NotifyServerRevision(answer.SaveRevision);
            }
            else wait = retryDelaySeconds;
            yield return new WaitForSecondsRealtime(wait);
        }
    }
}
