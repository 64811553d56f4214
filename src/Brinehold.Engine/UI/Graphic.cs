namespace Brinehold.Engine.UI;

/// <summary>
/// Something a canvas draws: a colour, whether it catches ray casts, and a mesh it fills in its
/// rectangle's local space (<see cref="OnPopulateMesh"/>). Subclass it for custom-mesh graphics.
/// </summary>
public abstract class Graphic : Behaviour
{
    private VertexHelper? _mesh;

    public Color Color = Color.White;

    /// <summary>Whether UI ray casts can hit this graphic.</summary>
    public bool RaycastTarget = true;

    /// <summary>An optional shader/material key the host resolves (null draws plainly).</summary>
    public string? MaterialKey;

    /// <summary>Multiplied with <see cref="Color"/> when drawn; selectables tint through it.</summary>
    [NonSerializedState] public Color TintColor = Color.White;

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>The nearest enabled canvas above (or on) this object.</summary>
    public Canvas? Canvas => GameObject.GetComponentInParent<Canvas>();

    /// <summary>The texture the mesh samples (null for plain colour).</summary>
    public virtual Texture2D? MainTexture => null;

    protected override void Awake()
    {
        if (Transform is not UI.RectTransform)
            Log.Warning($"[UI] {GetType().Name} on '{Name}' needs a rect transform; create the object with UiFactory.");
    }

    /// <summary>Fills the mesh; the default is one quad over the rectangle in <see cref="Color"/>.</summary>
    protected virtual void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        vh.AddRect(RectTransform.Rect, Color, new Rect(0f, 0f, 1f, 1f));
    }

    /// <summary>Builds the current mesh (shared buffer, valid until the next call on this graphic).</summary>
    public VertexHelper BuildMesh()
    {
        var vh = _mesh ??= new VertexHelper();
        vh.Clear();
        if (Transform is UI.RectTransform) OnPopulateMesh(vh);
        return vh;
    }

    /// <summary>Whether a ray cast at this screen point may hit the graphic's own shape (the rectangle is already tested).</summary>
    protected internal virtual bool HitTestShape(System.Numerics.Vector2 screenPoint, Camera? camera) => true;

    /// <summary>Sets the tint at once (the selectables' transitions animate it).</summary>
    public void SetTint(Color tint) => TintColor = tint;
}
