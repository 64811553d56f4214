using Brinehold.Core;
using Brinehold.Engine;

namespace Brinehold.Desktop.Scenes;

/// <summary>Makes the current visit at least the second one, which the starter reminder waits for.</summary>
internal sealed class MenuPromoVisit : MenuShotDriver
{
    protected override bool WaitsForStartup => false;

    protected override bool NeedsRecord => true;

    protected override void OnMenuReady(SaveData? save) => save!.MenuOpenCount = Math.Max(2, save.MenuOpenCount);
}
