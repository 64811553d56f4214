namespace Brinehold.Gameplay;

/// <summary>
/// The process-wide gameplay input gate, closed by the battle HUD and read by the aiming, gun,
/// strike and scope code, and the test whether a screen point lies on an interactive control.
/// </summary>
public static class BattleInputGate
{
    /// <summary>Reused by every test so a test allocates no list; main thread only.</summary>
    public static readonly List<RaycastResult> RaycastHits = new(16);

    /// <summary>Closed while the game is paused, over or in a cinematic. Not reset on scene changes.</summary>
    public static bool Blocked { get; set; }

    /// <summary>
    /// Whether the pointer is over a control. With a current pointer (a touch of this frame: the one
    /// with <paramref name="pointerId"/>, else the first) its position is tested; otherwise the event
    /// system's own record of the pointer.
    /// </summary>
    public static bool IsPointerOverInteractiveUi(int pointerId)
    {
        var es = EventSystem.Current;
        if (es is null) return false;
        var touches = Input.Touches;
        if (touches.Count > 0)
        {
            var position = touches[0].Position;
            foreach (var t in touches)
                if (t.FingerId == pointerId) { position = t.Position; break; }
            return IsScreenPositionOverInteractiveUi(position);
        }
        return es.IsPointerOverGameObject(pointerId);
    }

    /// <summary>True when a UI hit at the point is, or sits inside, a selectable control or an input blocker.</summary>
    public static bool IsScreenPositionOverInteractiveUi(Vector2 screenPosition)
    {
        var es = EventSystem.Current;
        if (es is null) return false;
        es.RaycastAll(screenPosition, RaycastHits);
        foreach (var hit in RaycastHits)
        {
            var go = hit.GameObject;
            if (!EngineObject.IsAlive(go) || !go!.ActiveInHierarchy) continue;
            if (go.GetComponentInParent<Selectable>() is not null || go.GetComponentInParent<IBattleInputBlocker>() is not null)
                return true;
        }
        return false;
    }

    [LaunchHook(LaunchPhase.BeforeFirstScene)]
    private static void ResetStatics()
    {
        Blocked = false;
        RaycastHits.Clear();
    }
}
