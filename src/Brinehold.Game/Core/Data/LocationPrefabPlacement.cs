namespace Brinehold.Core;

/// <summary>Where a location's map or environment template is placed under the location content root.</summary>
public sealed class LocationPrefabPlacement
{
    public bool overridePrefabTransform;
    public Vector3 localPosition = Vector3.Zero;
    public Vector3 localEulerAngles = Vector3.Zero;
    public Vector3 localScale = Vector3.One;

    public bool OverridePrefabTransform => overridePrefabTransform;
    public Vector3 LocalPosition => localPosition;
    public Quaternion LocalRotation => Rotation.Euler(localEulerAngles);
    public Vector3 LocalScale => localScale;
}
