using System.Numerics;
using Brinehold.Engine;

namespace Brinehold.UI;

/// <summary>Turns one pointer's press, drag and release on the shoot button into hold callbacks.</summary>
public sealed partial class ShootButtonHoldInput : Behaviour
{
    public void Init(Action<int, Vector2>? onHoldStart, Action<int, Vector2>? onHoldDrag, Action<int, Vector2>? onHoldEnd) { }
}
