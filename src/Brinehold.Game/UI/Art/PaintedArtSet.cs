namespace Brinehold.UI;

/// <summary>
/// One set of pictures painted in code, registered with the sprite registry on first use, and again
/// once the registry no longer knows the set's marker picture (a new run starts it empty).
/// </summary>
internal sealed class PaintedArtSet(string markerId, Action register)
{
    private readonly Lock _gate = new();
    private bool _registered;

    public void EnsureRegistered()
    {
        lock (_gate)
        {
            if (_registered && SpriteArt.IsRegistered(markerId)) return;
            register();
            _registered = true;
        }
    }
}
