/*
 * Moves an object along a circle from an angle advanced by frame time, 9 seconds a lap by default.
 */
using Brinehold.Engine;

namespace Brinehold.Desktop.Scenes;

/// <summary>Flies its object round a circle (the test scene's drone with its trail).</summary>
public sealed class Orbiter : Behaviour
{
    public Vector3 Center;
    public float Radius = 6f;
    public float DegreesPerSecond = 40f;
    public float Angle;

    protected override void Update()
    {
        Angle += DegreesPerSecond * Time.DeltaTime;
        float a = Angle * Mathf.Deg2Rad;
        // The doubled angle makes it bob twice a lap.
        var next = Center + new Vector3(MathF.Cos(a) * Radius, MathF.Sin(a * 2f) * 0.5f, MathF.Sin(a) * Radius);
        var dir = next - Transform.Position;
        Transform.Position = next;
        // A near-zero step has no usable direction, so the old rotation stays.
        if (dir.LengthSquared() > 1e-8f) Transform.Rotation = Rotation.LookRotation(dir);
    }
}
