using System.Numerics;
using Brinehold.Engine;
using Brinehold.Engine.UI;

namespace Brinehold.Gameplay;

/// <summary>The gun's drag aiming and shoot-button hold.</summary>
public sealed partial class GunAimController : Behaviour
{
    public void ConfigureIfMissing(GameplayCameraController? rig, GunLauncher? launcher) { }
    public void ConfigureUi(GameObject? crosshairUi, Button? shoot) { }
    public void SetGunUiVisible(bool visible) { }

    public void OnShootHoldStart(int pointerId, Vector2 pointerPosition) { }
    public void OnShootHoldDrag(int pointerId, Vector2 pointerPosition) { }
    public void OnShootHoldEnd(int pointerId, Vector2 pointerPosition) { }
}
