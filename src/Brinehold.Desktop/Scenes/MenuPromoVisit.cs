using Brinehold.Core;
using Brinehold.Engine;

namespace Brinehold.Desktop.Scenes;

/// <summary>Makes the current visit at least the second one, which the starter reminder waits for.</summary>
internal sealed class MenuPromoVisit : Behaviour
{
    private bool _done;

    protected override void Update()
    {
        if (_done || GameManager.Instance?.Save is not { } save) return;
        _done = true;
        save.MenuOpenCount = Math.Max(2, save.MenuOpenCount);
    }
}
