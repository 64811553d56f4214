using System.Numerics;
using Brinehold.Core;
using Brinehold.Engine;

namespace Brinehold.Game.Tests.Core.StandIns;

/// <summary>A drawn box of <see cref="size"/> around this object's position.</summary>
public sealed class StandInRenderer : Behaviour, IRenderBounds
{
    public Vector3 size = Vector3.One;
    public bool rendering = true;

    public bool IsRenderingEnabled => rendering;

    public Bounds WorldBounds => new(Transform.Position, size);
}
