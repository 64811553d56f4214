/*
 * Switches the active location in the save record and builds its scenery in the scene.
 * SelectLocation changes, commits and announces the record but places nothing itself; Awake calls
 * PlaceActiveLocationScenery once the record is loaded. That method places the map, measures the
 * defence target through CacheDefenseTarget, places the environment and then sets up the camera.
 * The measured target is kept in fields, from which TryGetActiveLocationMapTarget and
 * SetActiveLocationDefenseTargetVisible answer later.
 */
namespace Brinehold.Core;

public sealed partial class GameManager
{
    /// <summary>
    /// True means the location is active afterwards, whether or not it was before. False means
    /// there is no record, the id is unknown, the required campaign day is not reached, or the
    /// record refused the switch; nothing is committed or raised then.
    /// </summary>
    public bool SelectLocation(string? locationId)
    {
        if (Save is null) return false;
        var definition = LocationCatalog.Load()?.Get(locationId);
        if (definition is null)
        {
            Log.Warning("Cannot select unknown location '" + locationId + "'.");
            return false;
        }
        // Tested before the unlock rule, so choosing the current location succeeds whatever its
        // required day, without a commit or an event.
        if (string.Equals(Save.ActiveLocationId, definition.Id, StringComparison.Ordinal)) return true;
        if (HighestUnlockedCampaignDay < definition.RequiredCampaignDay) return false;
        if (!Save.SwitchLocation(definition.Id, (int)definition.StarterWeapon)) return false;
        CommitSave();
        RaiseLocationChanged();
        return true;
    }

    public bool SelectLocationByIndex(int index)
    {
        var definition = LocationCatalog.Load()?.GetByIndex(index);
        return definition is not null && SelectLocation(definition.Id);
    }

    public void SelectLocation1() => SelectLocationByIndex(0);

    public void SelectLocation2() => SelectLocationByIndex(1);

    /// <summary>Marks every unlocked location as seen on the map.</summary>
    public void AcknowledgeUnlockedLocations()
    {
        if (Save is null) return;
        int unlocked = GetUnlockedLocationCount();
        // The seen count is only raised here: with 3 seen and 2 unlocked it stays 3, and no commit
        // is spent.
        if (Save.SeenUnlockedLocationCount >= unlocked) return;
        Save.SeenUnlockedLocationCount = unlocked;
        CommitSave();
    }

    public int GetUnlockedLocationCount() => LocationCatalog.Load()?.CountUnlockedLocations(HighestUnlockedCampaignDay) ?? 0;

    public bool TryGetActiveLocationMapTarget(out Vector3 targetPosition) => TryGetActiveLocationMapTarget(out targetPosition, out _);

    /// <summary>The defence target's centre in world space (following the map's current pose) and radius.</summary>
    public bool TryGetActiveLocationMapTarget(out Vector3 targetPosition, out float targetRadius)
    {
        targetPosition = Vector3.Zero;
        targetRadius = 0f;
        // The flag alone is not enough, since the map can be destroyed after its target was
        // measured.
        if (!IsAlive(ActiveLocationMapRoot) || !_hasActiveLocationMapTarget) return false;
        // The centre is stored in the map's local space, so moving the map moves the result with
        // it. The radius is returned as measured at placement.
        targetPosition = ActiveLocationMapRoot!.TransformPoint(_activeLocationMapTargetLocalPosition);
        targetRadius = _activeLocationMapTargetRadius;
        return true;
    }

    public void SetActiveLocationDefenseTargetVisible(bool visible)
    {
        // There is no visual when the target is the map root itself, so this call cannot hide the
        // whole map.
        if (IsAlive(_activeLocationDefenseVisual)) _activeLocationDefenseVisual!.SetActive(visible);
    }

    private void PlaceActiveLocationScenery()
    {
        if (!IsAlive(locationContentRoot) || Save is null) return;
        var definition = LocationCatalog.Active(Save.ActiveLocationId);
        if (definition is null) return;

        var map = PlaceTemplate(definition.GameplayMapPrefab, definition.GameplayMapPlacement, MapRole, Save.ActiveLocationId);
        // Without a placed map this is null, and CacheDefenseTarget then clears the previous
        // target. It must be set before that call, which reads it.
        ActiveLocationMapRoot = map?.Transform;
        CacheDefenseTarget(definition.GameplayDefenseTargetPath);
        // Has to follow CacheDefenseTarget, which finds the visual to hide.
        if (definition.MissionTheme == LocationMissionTheme.OpenOceanOilRig) SetActiveLocationDefenseTargetVisible(false);
        PlaceTemplate(definition.GameplayEnvironmentPrefab, definition.GameplayEnvironmentPlacement, EnvironmentRole, Save.ActiveLocationId);

        // The camera is held through an interface, where a plain null test misses an engine object
        // that was destroyed, so that case is tested separately before searching the scene.
        if (gameplayCamera is null || gameplayCamera is EngineObject dead && !IsAlive(dead))
            gameplayCamera = FindFirstObjectByType<ILocationCameraTarget>();
        // Applied before the ships' zone is fitted to the camera below. Missing camera settings
        // count as a fixed view there.
        gameplayCamera?.ApplyLocationSettings(definition.CameraSettings);
        // A fixed view: the ships' playable stretch is what it shows. An orbiting view sees every
        // side in turn, and its ships come at the defended point instead of crossing.
        if (definition.CameraSettings is not { OrbitAroundFocus: true })
            FindFirstObjectByType<Brinehold.Gameplay.ShipSpawner>(includeInactive: true)
                ?.FitPlayableZoneToView((gameplayCamera as Component)?.GetComponent<Camera>() ?? Camera.Main);
    }

    /// <summary>
    /// Returns null for a blank key, a missing template source or an unknown template, and callers
    /// go on without that piece. Placement values are local to locationContentRoot and are used
    /// only when the placement asks to override the template's own.
    /// </summary>
    private GameObject? PlaceTemplate(string? key, LocationPrefabPlacement? placement, string role, string locationId)
    {
        if (string.IsNullOrWhiteSpace(key) || sceneryTemplates is null) return null;
        var template = sceneryTemplates.FindTemplate(key);
        if (!IsAlive(template)) return null;
        var placed = Instantiate(template!, locationContentRoot);
        if (placement is { OverridePrefabTransform: true })
        {
            placed.Transform.LocalPosition = placement.LocalPosition;
            placed.Transform.LocalRotation = placement.LocalRotation;
            placed.Transform.LocalScale = placement.LocalScale;
        }
        placed.Name = locationId + " - " + role;
        return placed;
    }

    private void CacheDefenseTarget(string? path)
    {
        // Cleared first, so an early return leaves no target rather than the last map's.
        _activeLocationDefenseVisual = null;
        _hasActiveLocationMapTarget = false;
        var root = ActiveLocationMapRoot;
        if (!IsAlive(root)) return;

        var target = root;
        if (!string.IsNullOrWhiteSpace(path))
        {
            var found = root!.Find(path.Trim());
            if (found is null)
                Log.Warning("Location defense target '" + path + "' was not found under '" + root.Name + "'. Using the prefab root instead.");
            else
                target = found;
        }
        // Stays null when the path is blank or not found, because the target is then the root.
        if (target != root) _activeLocationDefenseVisual = target!.GameObject;

        bool any = false;
        Bounds box = default;
        foreach (var r in target!.GameObject.GetComponentsInChildren<IRenderBounds>(includeInactive: true))
        {
            if (!r.IsRenderingEnabled) continue;
            // The first box is copied, not merged into the default one, which sits at the origin:
            // a target spanning x 50 to 60 would otherwise measure 0 to 60 and be centred on 30
            // instead of 55.
            if (!any) { box = r.WorldBounds; any = true; }
            else box.Encapsulate(r.WorldBounds);
        }
        var centre = any ? box.Center : target.Position;
        _activeLocationMapTargetLocalPosition = root!.InverseTransformPoint(centre);
        // Height is ignored: extents of 6 by 14 give a radius of 14, and 6 by 4 give the minimum
        // of 10. With no enabled renderer the target's own position and the minimum are used.
        _activeLocationMapTargetRadius = any ? MathF.Max(MinimumTargetRadius, MathF.Max(box.Extents.X, box.Extents.Z)) : MinimumTargetRadius;
        _hasActiveLocationMapTarget = true;
    }
}
