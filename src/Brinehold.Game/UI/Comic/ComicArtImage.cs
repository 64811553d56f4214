namespace Brinehold.UI.Comic;

/// <summary>
/// Gives its image the painted comic art <see cref="artKey"/> when the object first comes alive,
/// so a story template costs no painting until a page is actually shown.
/// </summary>
[ExecutionOrder(-100)]
public sealed class ComicArtImage : Behaviour
{
    public string artKey = "";

    protected override void Awake()
    {
        if (GameObject.GetComponent<Image>() is not { } image || image.Sprite is not null) return;
        var sprite = ComicArt.Get(artKey);
        image.Sprite = sprite;
        image.Type = sprite.Border != System.Numerics.Vector4.Zero ? ImageType.Sliced : ImageType.Simple;
    }
}
