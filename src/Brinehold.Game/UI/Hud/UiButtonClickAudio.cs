using System.Collections;
using Brinehold.Audio;

namespace Brinehold.UI;

/// <summary>
/// Gives every button below its object a click sound: one handler on each button, re-attached
/// to new buttons on a timer, and the click played a frame late so that a button whose own action
/// played the error or start cue is not clicked over.
/// </summary>
[ExecutionOrder(1000)]
public sealed class UiButtonClickAudio : Behaviour
{
    public GameAudioKey clickKey = GameAudioKey.UIButtonClick;
    public bool includeInactiveButtons = true;
    public float refreshIntervalSeconds = 0.75f;

    private readonly HashSet<Button> _registered = new(ReferenceEqualityComparer.Instance);
    private readonly List<Button> _found = new();
    // The frame from which the next pass over the buttons is due; -1 when none is queued. A pass runs
    // a frame after it is asked for, so buttons made in the same frame are there, and it runs from
    // Update rather than from a routine so that the refresh allocates nothing.
    private int _registerDueFrame = -1;
    private float _nextRefreshAt;
    private Action? _onClick;
    private int _childCount = -1;

    public int RegisteredCount => _registered.Count;

    protected override void OnEnable() => QueueRegistration();

    protected override void OnDisable()
    {
        _registerDueFrame = -1;
        foreach (var b in _registered)
            if (IsAlive(b) && _onClick is not null) b.OnClick.RemoveListener(_onClick);
        _registered.Clear();
    }

    protected override void Update()
    {
        if (_registerDueFrame >= 0 && Time.FrameCount >= _registerDueFrame) Register();
        float now = Time.UnscaledTime;
        int children = Transform.ChildCount;
        if (children != _childCount)
        {
            _childCount = children;
            QueueRegistration();
        }
        if (now < _nextRefreshAt) return;
        _nextRefreshAt = now + MathF.Max(0.1f, refreshIntervalSeconds);
        QueueRegistration();
    }

    public void QueueRegistration() => _registerDueFrame = Time.FrameCount + 1;

    private void Register()
    {
        _registerDueFrame = -1;
        _onClick ??= OnClick;
        GameObject.GetComponentsInChildren(includeInactiveButtons, _found);
        foreach (var b in _found)
        {
            b.OnClick.RemoveListener(_onClick);
            b.OnClick.AddListener(_onClick);
            _registered.Add(b);
        }
        _found.Clear();
    }

    private void OnClick() => StartCoroutine(ClickNextFrame());

    private IEnumerator ClickNextFrame()
    {
        yield return null;
        if (GameAudio.WasErrorPlayedRecently(0.12f) || GameAudio.ShouldSuppressButtonClickRecently(0.12f)) yield break;
        GameAudio.Play(clickKey);
    }
}
