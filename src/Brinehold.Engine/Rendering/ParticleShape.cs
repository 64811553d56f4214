namespace Brinehold.Engine;

/// <summary>Where particles start and which way they fly.</summary>
public enum ParticleShape
{
    /// <summary>From a disc of <see cref="ParticleSystem.ShapeRadius"/> along +z, spread by <see cref="ParticleSystem.ShapeAngle"/>.</summary>
    Cone = 0,
    /// <summary>From inside a sphere of <see cref="ParticleSystem.ShapeRadius"/>, outwards.</summary>
    Sphere = 1,
}
