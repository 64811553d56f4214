/*
 * Takes over a flight once a ship has won its interception roll. HandleIntercept runs inside the
 * flight coroutine: it shows the notice, keeps the drone moving along its normal path while the
 * visual plays, then hands over to InterceptedEnd. The generation is checked before and after the
 * visual, so a drone that has started another flight meanwhile is left alone.
 */
using System.Collections;
using Brinehold.Audio;

namespace Brinehold.Gameplay;

public sealed partial class SingleDrone
{
    public float GetInterceptBeamWidth() => InterceptBeam.Width(interceptBeamWidth);

    public Color GetInterceptBeamColor() => InterceptBeam.Colour(interceptBeamColor);

    /// <summary>
    /// Held between 0.45 and 0.9 seconds whatever is configured: 0.2 gives 0.45 and 2 gives 0.9.
    /// </summary>
    public float GetInterceptBeamDuration() => Math.Clamp(interceptBeamDuration, 0.45f, 0.9f);

    public float GetInterceptProjectileDuration() => Math.Clamp(interceptMaxProjectileDuration, 0.45f, 0.9f);

    private IEnumerator HandleIntercept(int gen, Ship source, Vector3 start, Vector3 diveStart, float cruiseDuration, float diveDuration,
        float flightElapsed, float totalDuration)
    {
        if (!IsCurrentFlight(gen)) yield break;
        ShowInterceptToast();
        yield return PlayInterceptVisual(gen, source, flightElapsed, totalDuration, (pathTime, previous) =>
        {
            var pos = SamplePath(start, diveStart, _target, cruiseDuration, diveDuration, pathTime);
            Place(pos, previous);
            return pos;
        });
        if (!IsCurrentFlight(gen)) yield break;

        // Falls back from the intercept effect to the impact effect, then to the water splash.
        yield return InterceptedEnd(gen, IsAlive(interceptFxPrefab) ? interceptFxPrefab : IsAlive(impactFxPrefab) ? impactFxPrefab : waterSplashFxPrefab);
    }

    // One toast for a burst of interceptions, shared by every drone.
    private void ShowInterceptToast() =>
        InterceptBeam.ShowNotice(interceptToastMessage, interceptToastCooldownSeconds, ref s_nextInterceptToastTime);

    /// <summary>The red beam from the enemy ship: a wide faint outer line and a bright core; none when switched off.</summary>
    internal override LineRenderer[]? CreateInterceptBeam(Vector3 origin, Vector3 end) =>
        InterceptBeam.Create(origin, end, interceptBeamDuration, interceptBeamWidth, interceptBeamColor, "Enemy Intercept Beam");
}
