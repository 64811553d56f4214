using System.Numerics;
using Brinehold.Engine;

namespace Brinehold.Desktop;

/// <summary>Sails its object along world x at a steady speed with a gentle roll (the gun test scene's targets).</summary>
public sealed class SailAlong : Behaviour
{
    public float Speed = 6f;
    public float RollDegrees = 2f;

    private float _time;

    protected override void Update()
    {
        _time += Time.DeltaTime;
        Transform.Position += new Vector3(-Speed * Time.DeltaTime, 0f, 0f);
        Transform.Rotation = Rotation.Euler(0f, -90f, MathF.Sin(_time * 1.3f) * RollDegrees);
    }
}
