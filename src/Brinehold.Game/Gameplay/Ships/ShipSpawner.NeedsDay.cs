namespace Brinehold.Gameplay;

public sealed partial class ShipSpawner
{
    /// <summary>
    /// The ship template registered under <paramref name="key"/> (a ship type's or a mission's
    /// model key), or none. Read without making a copy: the controller measures its root box
    /// collider and local scale to place mission hulls.
    /// </summary>
    public Ship? FindTemplate(string? key) => templates is not null && templates.TryGet(key, out var template) ? template : null;
}
