/*
 * Runs a coroutine that compares the current score and identity with the last pair the server
 * accepted and submits when either differs. Enabling, resuming from pause and identity changes
 * start the loop; disabling and pausing stop it. The session events also set _submitNow, which
 * cuts the current wait short. Each pass picks the player or the guest request, records the pair
 * on success and then waits the normal interval, or the retry delay after a failure.
 */
using System.Collections;
using Brinehold.Backend;
using Brinehold.Protocol;

/// <summary>
/// Keeps the player's leaderboard score (account XP) on the game server: the signed-in player's while
/// the cloud save does not carry it, else a guest's while the local save is bound to no account. A zero
/// score never creates a guest. Checks every minute of real time, 30 s after a failure, at once when
/// the identity changes.
/// </summary>
public sealed class SendScore : Behaviour
{
    public float intervalSeconds = 60f;
    public float retryDelaySeconds = 30f;
    public bool submitOnStart = true;

    /// <summary>Where the score comes from; none reads the game manager's account XP.</summary>
    public static Func<int>? ScoreProvider { get; set; }

    /// <summary>
    /// Starts at -1, which no score can equal because CurrentScore is at least 0, so the first
    /// check always counts as changed.
    /// </summary>
    private int _lastSubmitted = -1;
    private string _submittedIdentity = "";
    /// <summary>
    /// Set by an identity change and consumed by WaitFor. If it is set while a request runs, it
    /// stays set and ends the wait that follows.
    /// </summary>
    private bool _submitNow;
    private Coroutine? _loop;

    public int LastSubmitted => _lastSubmitted;
    public string SubmittedIdentity => _submittedIdentity;
    public bool IsRunning => _loop is not null;

    [LaunchHook(LaunchPhase.BeforeFirstScene)]
    private static void ResetForLaunch() => ScoreProvider = null;

    /// <summary>
    /// The prefix keeps a player and a guest with the same id apart. A signed-in player wins over
    /// stored guest credentials, and empty text means neither exists.
    /// </summary>
    public static string CurrentIdentity =>
        BackendSession.IsLoggedIn ? "player:" + BackendSession.PlayerId
        : GuestSession.HasCredentials ? "guest:" + GuestSession.GuestId
        : "";

    protected override void OnEnable()
    {
        BackendSession.Changed += OnSessionChanged;
        GuestSession.Changed += OnSessionChanged;
        StartLoop();
    }

    protected override void OnDisable()
    {
        BackendSession.Changed -= OnSessionChanged;
        GuestSession.Changed -= OnSessionChanged;
        StopLoop();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) StopLoop();
        else StartLoop();
    }

    /// <summary>
    /// The flag wakes a loop that is already waiting, for which StartLoop does nothing; StartLoop
    /// covers the case where none is running.
    /// </summary>
    private void OnSessionChanged()
    {
        if (!string.Equals(CurrentIdentity, _submittedIdentity, StringComparison.Ordinal)) _submitNow = true;
        StartLoop();
    }

    private void StartLoop()
    {
        if (_loop is null && IsActiveAndEnabled) _loop = StartCoroutine(Loop());
    }

    /// <summary>
    /// Stopping during a request means its result is not recorded, so a later loop still sees the
    /// score as changed and sends it again.
    /// </summary>
    private void StopLoop()
    {
        if (_loop is not null) StopCoroutine(_loop);
        _loop = null;
    }

    /// <summary>
    /// The fallback to the game manager applies only when no provider is set; a provider that
    /// returns 0 is taken at its word.
    /// </summary>
    private static int CurrentScore() => Math.Max(0, ScoreProvider?.Invoke() ?? GameManager.Instance?.PlayerXp ?? 0);

    private IEnumerator Loop()
    {
        // This holds for each start of the loop, so with submitOnStart off a resume from pause
        // also waits a full interval first.
        if (!submitOnStart) yield return WaitFor(intervalSeconds);
        while (true)
        {
            var api = BackendApi.Instance;
            if (!IsAlive(api))
            {
                _loop = null;
                yield break;
            }
            int score = CurrentScore();
            float wait = intervalSeconds;
            // Read once, so that the choice of request and the check after it refer to the same
            // sign-in state.
            bool signedIn = BackendSession.IsLoggedIn;
            bool identityChanged = !string.Equals(CurrentIdentity, _submittedIdentity, StringComparison.Ordinal);
            bool changed = score != _lastSubmitted || identityChanged;
            bool send;
            if (signedIn) send = !CloudSave.OwnsPlayerScore;
            else
            {
                bool unbound = string.IsNullOrEmpty(GameManager.Instance?.Save?.CloudPlayerId);
                // A guest who already has credentials may send 0, but without credentials the
                // score must be above 0.
                send = unbound && (GuestSession.HasCredentials || score > 0);
            }
            if (send && changed)
            {
                bool ok = false;
                Action<ScoreUpdateResultDto?> success = _ => ok = true;
                Action<BackendError> failure = _ => ok = false;
                yield return signedIn ? api!.SubmitScoreRoutine(score, success, failure) : api!.SubmitGuestScoreRoutine(score, success, failure);
                if (ok)
                {
                    // If the player signed in or out while the request ran, the pair is not
                    // recorded, so a guest's result is not booked to the player who just signed
                    // in.
                    if (BackendSession.IsLoggedIn == signedIn)
                    {
                        _lastSubmitted = score;
                        // Read again after the request, because a first guest submission can be
                        // what creates the guest id.
                        _submittedIdentity = CurrentIdentity;
                    }
                }
                else wait = retryDelaySeconds;
            }
            yield return WaitFor(wait);
        }
    }

    private IEnumerator WaitFor(float seconds)
    {
        // Measured in real time and polled once per frame, so a change of game speed does not
        // stretch the wait.
        double until = Time.RealtimeSinceStartup + seconds;
        while (Time.RealtimeSinceStartup < until)
        {
            if (_submitNow)
            {
                _submitNow = false;
                yield break;
            }
            yield return null;
        }
    }
}
