/*
 * Runs one beat's entrance as a coroutine, together with an optional glide of the view that brings
 * the beat into focus, and later moves the view out to its final overview. RevealBeat picks start
 * values and a view target, advances both on one shared clock, and hands over to EndReveal, which
 * settles the poses, advances the next index and notifies listeners. Focus and overview poses are
 * built from the view's base pose, which ResolveView captures, so it has to run before those
 * fields are read.
 */
using System.Collections;

namespace Brinehold.UI.Comic;

public sealed partial class ComicSequencePlayer
{
    /// <summary>The start values of a beat's entrance.</summary>
    public readonly record struct RevealStart(Vector3 Offset, float Scale, float Rotation, float Wobble);

    /// <summary>Where beat <paramref name="index"/> starts sliding from.</summary>
    public static Vector3 StartOffset(ComicRevealDirection direction, int index, float distance) => direction switch
    {
        ComicRevealDirection.AlternateHorizontal => new Vector3(index % 2 == 0 ? -distance : distance, 0f, 0f),
        ComicRevealDirection.FromLeft => new Vector3(-distance, 0f, 0f),
        ComicRevealDirection.FromRight => new Vector3(distance, 0f, 0f),
        ComicRevealDirection.FromBottom => new Vector3(0f, -distance, 0f),
        _ => Vector3.Zero,
    };

    /// <summary>The entrance's start offset, scale, tilt and wobble for beat <paramref name="index"/> of <paramref name="type"/>.</summary>
    public RevealStart StartValues(ComicRevealType type, ComicRevealDirection direction, int index)
    {
        // Odd beats tilt one way and even beats the other. With startRotation 6, a sliding beat 0
        // starts at -2.1 degrees and beat 1 at 2.1.
        float sign = index % 2 == 1 ? 1f : -1f;
        float r = startRotation * sign, w = wobble * sign;
        return type switch
        {
            ComicRevealType.Slide => new RevealStart(StartOffset(direction, index, slideDistance), 0.94f, r * 0.35f, w * 0.35f),
            ComicRevealType.Fade => new RevealStart(Vector3.Zero, 1f, 0f, 0f),
            ComicRevealType.SpinPop => new RevealStart(Vector3.Zero, 0.2f, 170f * sign, w * 1.4f),
            ComicRevealType.Slam => new RevealStart(Vector3.Zero, 1.65f, 0f, w * 1.8f),
            _ => new RevealStart(Vector3.Zero, startScale, r, w),
        };
    }

    private IEnumerator RevealBeat(int index)
    {
        // An index out of range ends the coroutine before any state changes, so _isRevealing is
        // not left set.
        if (index < 0 || index >= _beats.Count) yield break;
        _isRevealing = true;
        // Hides just the immediate predecessor; earlier beats are left as they are.
        if (index > 0 && !keepPreviousVisible) _beats[index - 1].ResetHidden();
        PlayRevealSound(index);
        var beat = _beats[index];
        var view = ResolveView();
        bool canFocus = CanFocus(beat, view);
        bool instant = beat.RevealType == ComicRevealType.Instant;
        // With no entrance and no view move there is nothing to animate, so the beat finishes
        // within this step without waiting a frame.
        if (instant && !canFocus)
        {
            beat.ShowImmediately();
            EndReveal(index, beat, instant: true, view, moves: false, default, default);
            yield break;
        }

        var viewStart = view is null ? (Vector3.Zero, Vector3.One) : (view.LocalPosition, view.LocalScale);
        // Computed before PrepareForReveal displaces the target; afterwards a sliding beat would
        // make the view aim at its start offset instead of its resting place.
        var viewTarget = canFocus ? FocusPose(beat, view!) : viewStart;
        bool moves = canFocus && view is not null;
        var start = StartValues(beat.RevealType, beat.RevealDirection, index);
        if (instant) beat.ShowImmediately();
        else beat.PrepareForReveal(start.Offset, start.Scale, start.Rotation);

        float revealTime = instant ? 0f : beat.RevealDuration;
        float viewTime = moves ? beat.PanZoomDuration : 0f;
        // The longer of the two sets the length. With a reveal of 0.4 and a pan of 0.9 the
        // entrance holds at t = 1 from 0.4 on, and the code-driven idle starts only once the pan
        // ends at 0.9.
        float duration = MathF.Max(revealTime, viewTime);
        float elapsed = 0f;
        while (elapsed < duration)
        {
            elapsed += DeltaTime;
            if (!instant) beat.ApplyReveal(Mathf.Clamp01(elapsed / beat.RevealDuration), start.Offset, start.Scale, overshoot, start.Rotation, start.Wobble, beat.RevealType);
            // The view can be destroyed between frames, so it is checked each time; the entrance
            // carries on without it.
            if (moves && IsAlive(view))
            {
                float k = ComicBeat.SmoothStep01(Mathf.Clamp01(elapsed / beat.PanZoomDuration));
                view!.LocalPosition = viewStart.Item1 + (viewTarget.Item1 - viewStart.Item1) * k;
                view.LocalScale = viewStart.Item2 + (viewTarget.Item2 - viewStart.Item2) * k;
            }
            yield return null;
        }
        EndReveal(index, beat, instant, view, moves, viewTarget.Item1, viewTarget.Item2);
    }

    private void EndReveal(int index, ComicBeat beat, bool instant, Transform? view, bool moves, Vector3 viewPosition, Vector3 viewScale)
    {
        // An instant beat already began its idle in ShowImmediately, and finishing it again would
        // restart that idle.
        if (!instant) beat.FinishReveal();
        if (moves && IsAlive(view))
        {
            view!.LocalPosition = viewPosition;
            view.LocalScale = viewScale;
        }
        // State is settled before listeners run, so a callback sees the reveal as over. Math.Max
        // keeps progress from going backwards: revealing beat 2 when the next index is 5 leaves it
        // at 5.
        _isRevealing = false;
        _revealRoutine = null;
        _nextBeatIndex = Math.Max(_nextBeatIndex, index + 1);
        onBeatRevealed.Invoke(index);
        // Checked after the callbacks, so changes they make to playback count. This starts the
        // ending only for manual playback.
        if (!automaticPlayback && _isPlaying && _nextBeatIndex >= _beats.Count && IsActiveAndEnabled)
            _playRoutine = StartCoroutine(FinishAfterLastBeat());
    }

    /// <summary>
    /// The target must sit under the view, because moving the view carries only its descendants.
    /// </summary>
    private bool CanFocus(ComicBeat beat, Transform? view) =>
        enablePanAndZoom && beat.FocusViewOnReveal && view is not null && beat.TargetAlive && beat.Target.IsDescendantOf(view);

    /// <summary>The view pose that brings <paramref name="beat"/> to the view's resting origin, zoomed.</summary>
    private (Vector3 Position, Vector3 Scale) FocusPose(ComicBeat beat, Transform view)
    {
        float z = beat.FocusZoom;
        // The target's place in the view's own space, which does not depend on the current pan or
        // zoom. With p = (100, 50), zoom 2, an unrotated base at the origin with scale 1 and a
        // screen offset of (0, 20), the view goes to (-200, -80).
        var p = view.InverseTransformPoint(beat.Target.Position);
        var scale = _viewBaseScale * z;
        var turned = Vector3.Transform(p * scale, _viewBaseRotation);
        var position = _viewBasePosition - turned + new Vector3(beat.FocusScreenOffset, 0f);
        // Depth stays at the base value, so focusing never shifts the page along Z.
        position.Z = _viewBasePosition.Z;
        return (position, scale);
    }

    /// <summary>
    /// Relative to the base pose, not the current one, so the last focused beat has no influence on
    /// where the overview ends.
    /// </summary>
    private (Vector3 Position, Vector3 Scale) OverviewPose() =>
        (_viewBasePosition + new Vector3(finalOverviewOffset, 0f), _viewBaseScale * finalOverviewZoom);

    private IEnumerator OverviewMove()
    {
        var view = ResolveView();
        if (view is null) yield break;
        var (targetPosition, targetScale) = OverviewPose();
        // A zero or negative duration snaps to the target, which also avoids dividing by zero
        // below.
        if (finalZoomOutDuration <= 0f)
        {
            view.LocalPosition = targetPosition;
            view.LocalScale = targetScale;
            yield break;
        }
        var fromPosition = view.LocalPosition;
        var fromScale = view.LocalScale;
        float elapsed = 0f;
        while (elapsed < finalZoomOutDuration)
        {
            elapsed += DeltaTime;
            float k = ComicBeat.SmoothStep01(Mathf.Clamp01(elapsed / finalZoomOutDuration));
            if (!IsAlive(view)) yield break;
            view.LocalPosition = fromPosition + (targetPosition - fromPosition) * k;
            view.LocalScale = fromScale + (targetScale - fromScale) * k;
            yield return null;
        }
        if (!IsAlive(view)) yield break;
        view.LocalPosition = targetPosition;
        view.LocalScale = targetScale;
    }

    /// <summary>The view object (pan-zoom target, else sequence root, else this object); its base pose is captured whenever it changes.</summary>
    private Transform? ResolveView()
    {
        var view = IsAlive(panZoomTarget) ? panZoomTarget : IsAlive(sequenceRoot) ? sequenceRoot : IsAlive(this) ? Transform : null;
        // Captures the base only when the view changes, so calls made during a glide do not
        // mistake a panned pose for the resting one.
        if (view is not null && view != _cachedPanZoomTarget)
        {
            _cachedPanZoomTarget = view;
            _viewBasePosition = view.LocalPosition;
            _viewBaseScale = view.LocalScale;
            _viewBaseRotation = view.LocalRotation;
        }
        return view;
    }

    private void RestoreViewBase()
    {
        // Resolving first guarantees that the base fields belong to the view being written; with
        // no live view nothing happens.
        if (ResolveView() is { } view) SetViewToBase(view);
    }

    private void SetViewToBase(Transform view)
    {
        view.LocalPosition = _viewBasePosition;
        view.LocalScale = _viewBaseScale;
        view.LocalRotation = _viewBaseRotation;
    }
}
