/*
 * Advances a private unscaled clock and turns it into shader values for one image. OnEnable resets
 * the clock, obtains the material and pushes the first values; Update then adds time and pushes
 * again. PushProperties works out the shared geometry once, Push writes it to a material, and
 * BandCentre derives the band's position from the clock. OnDisable destroys the material, so the
 * next enable starts with a new one.
 */
namespace Brinehold.UI;

/// <summary>
/// An image that sweeps a soft bright band across its sprite through a shine shader, on real
/// time. The band's placement is computed here and handed to the shader as material properties.
/// </summary>
public sealed class UIShineAnimator : Image
{
    public const string ShaderName = "UI/Lightweight Sprite Shine";

    public Color shineColor = new(1f, 1f, 1f, 1f);
    public float angle = -20f;
    public float width = 0.18f;
    public float softness = 0.5f;
    public float speed = 0.5f;
    public AnimationCurve easeCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public float intensity = 1f;
    public Shader? shineShader;

    private Material? _runtimeMaterial;
    private Material? _renderMaterial;
    private float _runtimeTime;

    public Material? RuntimeMaterial => _runtimeMaterial;
    public float RuntimeTime => _runtimeTime;

    protected override void OnEnable()
    {
        _runtimeTime = 0f;
        _renderMaterial = null;
        EnsureMaterial();
        PushProperties();
    }

    protected override void OnDisable()
    {
        if (IsAlive(_runtimeMaterial)) Destroy(_runtimeMaterial);
        _runtimeMaterial = null;
        _renderMaterial = null;
    }

    /// <summary>The material the image is drawn with: the shine material, rebuilt when the shader changed.</summary>
    public Material? EnsureMaterial()
    {
        var shader = shineShader ?? Shader.Find(ShaderName);
        if (shader is null) return null;
        // The material belongs to this image alone, because band position and sprite rectangle
        // differ per image. When no shader is found the method returns null and PushProperties
        // does nothing.
        if (!IsAlive(_runtimeMaterial) || !ReferenceEquals(_runtimeMaterial!.Shader, shader))
        {
            _runtimeMaterial = new Material(shader) { Name = "UI Shine (Runtime)" };
            _renderMaterial = _runtimeMaterial;
            MaterialKey = ShaderName;
        }
        return _runtimeMaterial;
    }

    protected override void Update()
    {
        if (MathF.Abs(speed) < 0.0001f) return;
        _runtimeTime += Time.UnscaledDeltaTime * speed;
        // The fraction of a float grows coarse at large values (steps of 0.0625 near 1,000,000),
        // which would make the sweep jerk, so the clock restarts.
        if (MathF.Abs(_runtimeTime) > 1_000_000f) _runtimeTime = 0f;
        PushProperties();
    }

    /// <summary>The band centre along the shine direction in the sprite's 0..1 space, entering and leaving fully.</summary>
    public float BandCentre()
    {
        float a = angle * MathF.PI / 180f;
        float h = MathF.Max(0.0005f, width * 0.5f);
        // Keeps only the fraction, so the sweep repeats; a negative speed runs it backwards, as
        // -0.25 becomes 0.75.
        float t = Math.Clamp(_runtimeTime - MathF.Floor(_runtimeTime), 0f, 1f);
        if (easeCurve is not null && easeCurve.Length > 0) t = easeCurve.Evaluate(t);
        // Half the extent of the unit square along the shine direction. At angle 0 and width 0.18,
        // d is 0.5 and h is 0.09, so the centre travels from -0.09 to 1.09 and the band is outside
        // the sprite at both ends.
        float d = (MathF.Abs(MathF.Cos(a)) + MathF.Abs(MathF.Sin(a))) * 0.5f;
        float start = 0.5f - d - h, end = 0.5f + d + h;
        return start + (end - start) * t;
    }

    private void PushProperties()
    {
        var m = EnsureMaterial();
        if (m is null) return;
        float a = angle * MathF.PI / 180f;
        // Must equal the half width in BandCentre, or the band would no longer clear the sprite's
        // edges.
        float h = MathF.Max(0.0005f, width * 0.5f);
        float s = MathF.Max(0.0001f, softness * h);
        var rect = Sprite is null ? new Vector4(0f, 0f, 1f, 1f)
            : new Vector4(Sprite.Rect.X / Sprite.Texture.Width, Sprite.Rect.Y / Sprite.Texture.Height,
                Sprite.Rect.Width / Sprite.Texture.Width, Sprite.Rect.Height / Sprite.Texture.Height);
        Push(m, rect, a, h, s);
        if (IsAlive(_renderMaterial) && !ReferenceEquals(_renderMaterial, m)) Push(_renderMaterial!, rect, a, h, s);
    }

    private void Push(Material target, Vector4 rect, float a, float h, float s)
    {
        if (Sprite is not null) target.SetTexture("_MainTex", Sprite.Texture);
        target.SetVector("_SpriteRect", rect);
        target.SetVector("_ShineDirection", new Vector4(MathF.Cos(a), MathF.Sin(a), 0f, 0f));
        target.SetVector("_ShineParams", new Vector4(BandCentre(), h, s, MathF.Max(0f, intensity)));
        target.SetColor("_ShineColor", shineColor);
    }
}
