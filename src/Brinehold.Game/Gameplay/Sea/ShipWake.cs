/*
 * Turns the movement of a ship's stern into a mesh that is rebuilt while the wake shows. The
 * constructor prepares mesh and material, Reset must come before Tick has any effect, and Clear
 * stops the wake until the next Reset. Each Tick derives a speed, moves the fade and texture
 * scroll, lets DropSamples extend the trail, trims old samples, and hands the rest to BuildRibbon.
 * The sample list and the live stern point are the shared state: the ribbon starts at the live
 * point and runs back through the samples. Without a usable mesh or material the trail still runs,
 * but nothing is drawn.
 */
namespace Brinehold.Gameplay;

/// <summary>
/// The foam ribbon behind a surface ship; owned and ticked by the ship. A trail of samples is
/// dropped at the stern and rebuilt every frame into two arms of a V that open with distance;
/// the foam scrolls with the ship's speed and the whole wake fades in and out as it starts and stops.
/// </summary>
public sealed partial class ShipWake : IDisposable
{
    /// <summary>
    /// Upper limit that ShipWakeSettings.Clamped puts on maxSamples; the buffer sizes below derive
    /// from it.
    /// </summary>
    public const int MaxSampleCapacity = 64;
    public const int RibbonBands = 2;
    public const int VerticesPerBand = 3;
    public const int VerticesPerSample = RibbonBands * VerticesPerBand;

    /// <summary>
    /// One more than the samples, because the live stern point is the first row of the ribbon.
    /// </summary>
    private const int PointCapacity = MaxSampleCapacity + 1;
    /// <summary>
    /// Index count of the longest ribbon: 64 segments x 2 arms x 2 quads x 6 indices = 1536. Change
    /// it together with the sample or band constants.
    /// </summary>
    private const int TriangleCapacity = 1536;
    /// <summary>
    /// A jump longer than this in one step restarts the wake instead of stretching it.
    /// </summary>
    private const float ResetDistance = 20f;
    private const int MaxSamplesPerFrame = 12;
    private static readonly Color s_foamColor = new(0.88f, 0.96f, 1f, 1f);

    /// <summary>
    /// Shared by wakes that bring no texture of their own, so no single wake may destroy it.
    /// </summary>
    private static Texture2D? s_ribbonTexture;

    private readonly Transform? _hull;
    private readonly BoxCollider? _collider;
    private readonly Transform? _ribbonAnchor;
    private readonly Mesh? _mesh;
    private readonly Renderer? _meshRenderer;
    private readonly Material? _ribbonMaterial;
    private readonly ShipWakeSettings _settings;
    // Newest first.
    private readonly List<WakeSample> _samples = new(MaxSampleCapacity);
    private readonly List<Vector3> _vertices = new(PointCapacity * VerticesPerSample);
    private readonly List<Vector3> _normals = new(PointCapacity * VerticesPerSample);
    private readonly List<Vector2> _uvs = new(PointCapacity * VerticesPerSample);
    private readonly List<Color> _colors = new(PointCapacity * VerticesPerSample);
    private readonly List<int> _triangles = new(TriangleCapacity);
    private Vector3 _sternLocal;
    private Vector3 _lastHullPosition;
    /// <summary>
    /// Stern at the last accepted movement, used to measure the next one; _lastSampleOrigin below
    /// is the newest dropped sample, used to measure spacing.
    /// </summary>
    private Vector3 _lastOrigin;
    private Vector3 _lastSampleOrigin;
    private Vector3 _lastSampleRight;
    /// <summary>
    /// Live head of the ribbon. It follows the stern between sample drops and stays put while a
    /// stopped ship's wake fades.
    /// </summary>
    private Vector3 _currentOrigin;
    private Vector3 _currentRight;
    private float _currentTime;
    /// <summary>
    /// Water height without the surface offset, kept so that a restart from Tick does not add the
    /// offset twice.
    /// </summary>
    private float _baseWaterY;
    private float _waterY;
    private float _halfWidth = 3f;
    private float _currentStrength;
    private float _visibility;
    private float _scrollSpeed;
    private float _texturePhase;
    private bool _active;

    public ShipWake(Transform? hull, BoxCollider? collider, MeshFilter? ribbonMesh, Renderer? ribbonRenderer,
        Texture2D? ribbonTexture, Material? fallbackMaterial, ShipWakeSettings settings)
    {
        _hull = hull;
        _collider = collider;
        _settings = settings.Clamped();
        // Leaves mesh, renderer and material null, which Reset, HideRibbon and BuildRibbon each
        // check for.
        if (!EngineObject.IsAlive(ribbonMesh) || !EngineObject.IsAlive(ribbonRenderer)) return;

        _ribbonAnchor = ribbonMesh!.Transform;
        _meshRenderer = ribbonRenderer;
        // The renderer's own material wins over the fallback. With neither alive, no wake material
        // is made and the ribbon stays hidden.
        var template = ribbonRenderer!.SharedMaterial is { } own && EngineObject.IsAlive(own) ? own
            : EngineObject.IsAlive(fallbackMaterial) ? fallbackMaterial : null;
        var texture = EngineObject.IsAlive(ribbonTexture) ? ribbonTexture! : SharedFoamTexture;
        _ribbonMaterial = CreateWakeMaterial(template, texture, _settings);
        if (_ribbonMaterial is not null)
        {
            _mesh = new Mesh { Name = "Ship wake ribbon" };
            _mesh.MarkDynamic(PointCapacity * VerticesPerSample, TriangleCapacity);
            ribbonMesh.SharedMesh = _mesh;
            ribbonRenderer.SharedMaterial = _ribbonMaterial;
        }
        ribbonRenderer.Enabled = false;
    }

    /// <summary>Whether the wake runs (from <see cref="Reset"/> until <see cref="Clear"/>).</summary>
    internal bool IsActive => _active;
    internal int SampleCount => _samples.Count;
    internal IReadOnlyList<WakeSample> Samples => _samples;
    internal float Visibility => _visibility;
    internal float TexturePhase => _texturePhase;
    internal float HalfWidth => _halfWidth;
    internal Vector3 SternLocal => _sternLocal;
    internal Material? RibbonMaterial => _ribbonMaterial;
    internal Mesh? RibbonMesh => _mesh;
    internal ShipWakeSettings Settings => _settings;

    /// <summary>Starts a fresh wake at water height <paramref name="waterY"/>.</summary>
    public void Reset(float waterY)
    {
        // Clearing first drops the old samples, so the new wake cannot join up with the previous
        // trail.
        Clear();
        if (_meshRenderer is not null && _ribbonMaterial is not null && EngineObject.IsAlive(_meshRenderer))
            _meshRenderer.SharedMaterial = _ribbonMaterial;
        _baseWaterY = waterY;
        _waterY = waterY + _settings.surfaceOffset;
        if (EngineObject.IsAlive(_collider))
        {
            var c = _collider!;
            // Half a unit behind the collider's rear face, in hull space: centre Z 0 and length 16
            // give Z -8.5.
            _sternLocal = c.Center - new Vector3(0f, 0f, c.Size.Z * 0.5f + 0.5f);
            // The half-width is used in world space, so the scale is applied here, while
            // _sternLocal gets it later from TransformPoint. A collider 8 wide at scale 1.5 gives
            // 6; the floor is 2.
            float scaleX = _hull is not null ? MathF.Abs(_hull.LossyScale.X) : 1f;
            _halfWidth = MathF.Max(2f, c.Size.X * 0.5f * scaleX);
        }
        else
        {
            _sternLocal = new Vector3(0f, 0f, -8f);
            _halfWidth = 3f;
        }
        // Makes the first Tick measure its step from here and not from wherever the hull was
        // before.
        if (_hull is not null) _lastHullPosition = _hull.Position;
        _active = true;
    }

    public void Clear()
    {
        _active = false;
        _samples.Clear();
        _currentStrength = 0f;
        _visibility = 0f;
        _scrollSpeed = 0f;
        _texturePhase = 0f;
        HideRibbon();
    }

    /// <summary>
    /// Advances the wake by one frame. Does nothing before Reset, after Clear or once the hull is
    /// gone.
    /// </summary>
    public void Tick(float shipSpeed)
    {
        if (!_active || _hull is null || !EngineObject.IsAlive(_hull)) return;

        // The lowest quality level shows no wake. The hull position is still tracked, so raising
        // the level later does not look like a jump.
        if (QualitySettings.GetQualityLevel() == 0)
        {
            if (_samples.Count > 0 || _visibility > 0f) Reset(_baseWaterY);
            _lastHullPosition = _hull.Position;
            return;
        }

        float dt = Time.DeltaTime;
        // A paused frame changes nothing, and the speed below divides by dt.
        if (dt <= 0f) return;

        var hullPosition = _hull.Position;
        var step = hullPosition - _lastHullPosition;
        // Only horizontal travel counts, so bobbing on the waves makes no wake.
        step.Y = 0f;
        float stepSq = step.LengthSquared();
        if (stepSq > ResetDistance * ResetDistance)
        {
            // A pooled ship placed anew: start over instead of drawing a streak across the sea.
            Reset(_baseWaterY);
            return;
        }
        _lastHullPosition = hullPosition;

        // Takes the lower of reported and measured speed, so a ship pushing against an obstacle
        // leaves no wake. Reported 10 with 0.1 units moved in 0.02 s gives 5. A non-finite report
        // counts as 0.
        float speed = MathF.Min(MathF.Max(0f, float.IsFinite(shipSpeed) ? shipSpeed : 0f), MathF.Sqrt(stepSq) / dt);
        bool moving = speed > _settings.minimumSpeed;

        // Linear fade: with fadeInSeconds 0.35, a frame of 0.035 s adds 0.1.
        _visibility = moving
            ? MathF.Min(1f, _visibility + dt / _settings.fadeInSeconds)
            : MathF.Max(0f, _visibility - dt / _settings.fadeOutSeconds);
        // Exponential smoothing that behaves alike at any frame rate; about 63% of a speed change
        // is taken up in 0.15 s.
        _scrollSpeed += ((moving ? speed : 0f) - _scrollSpeed) * Mathf.Clamp01(1f - MathF.Exp(-dt / 0.15f));
        // Scroll measured in texture tiles, of which only the fraction is kept. At speed 8,
        // multiplier 0.75 and tile length 36 it advances 6/36, a sixth of a tile per second.
        float phase = _texturePhase + _settings.textureSpeedMultiplier * dt * _scrollSpeed / _settings.textureTileLength;
        _texturePhase = phase - MathF.Floor(phase);
        // The negated test also catches NaN, which would otherwise stay in the phase for good.
        if (!(_texturePhase >= 0f && _texturePhase < 1f)) _texturePhase = 0f;

        float now = Time.GameTime;
        if (moving)
        {
            var stern = SternPoint();
            var right = FlatRight();
            // The square root lifts slow ships: speed 2 with a full-wake speed of 8 gives strength
            // 0.5, not 0.25.
            _currentStrength = MathF.Sqrt(Mathf.Clamp01(speed / _settings.speedForFullWake));
            // Seeds the trail and all reference points at the same spot, so this frame measures no
            // movement and BuildRibbon keeps the ribbon hidden.
            if (_samples.Count == 0)
            {
                _lastOrigin = _lastSampleOrigin = _currentOrigin = stern;
                _lastSampleRight = _currentRight = right;
                _currentTime = now;
                _samples.Add(new WakeSample(stern, right, now, _currentStrength));
            }

            // Checked apart from the hull step, because a sharp turn can swing the stern far while
            // the hull's own position barely moves.
            float moved = Vector3.Distance(_lastOrigin, stern);
            if (moved > ResetDistance)
            {
                Reset(_baseWaterY);
                return;
            }
            // Smaller moves leave _lastOrigin alone, so they add up until they pass the threshold.
            if (moved > 0.001f)
            {
                _currentOrigin = stern;
                _currentRight = right;
                _currentTime = now;
                DropSamples(stern, right, now);
                _lastOrigin = stern;
            }
        }
        else if (_visibility <= 0f)
        {
            // Fully faded: the trail is dropped so that the next start does not connect to it.
            if (_samples.Count > 0)
            {
                _samples.Clear();
                HideRibbon();
            }
            return;
        }

        // The oldest sample is last, so trimming from the tail is enough.
        while (_samples.Count > 0 &&
               (_samples.Count > _settings.maxSamples || now - _samples[^1].Time > _settings.lifetime))
            _samples.RemoveAt(_samples.Count - 1);

        BuildRibbon(now);
    }

    /// <summary>
    /// Destroys the mesh and material this wake created. The texture is left alone, as it may be
    /// shared or belong to the caller.
    /// </summary>
    public void Dispose()
    {
        Clear();
        if (EngineObject.IsAlive(_mesh)) EngineObject.Destroy(_mesh);
        if (EngineObject.IsAlive(_ribbonMaterial)) EngineObject.Destroy(_ribbonMaterial);
    }

    /// <summary>
    /// Places samples at even spacing from the last one towards the stern, whatever the frame rate.
    /// Distance 4 at spacing 1.5 gives two, at t 0.375 and 0.75; the remaining 1 unit counts
    /// towards the next call. Below one spacing the loop does not run, so a zero distance is never
    /// divided by.
    /// </summary>
    private void DropSamples(Vector3 stern, Vector3 right, float now)
    {
        var fromOrigin = _lastSampleOrigin;
        var fromRight = _lastSampleRight;
        float distance = Vector3.Distance(fromOrigin, stern);
        int count = Math.Min(MaxSamplesPerFrame, (int)MathF.Floor(distance / _settings.sampleSpacing));
        for (int k = 1; k <= count; k++)
        {
            float t = MathF.Min(1f, _settings.sampleSpacing * k / distance);
            var position = Vector3.Lerp(fromOrigin, stern, t);
            var r = VectorMath.Slerp(fromRight, right, t);
            // A vector too short to normalise becomes zero, which folds the arms onto the trail at
            // that point instead of spreading NaN into the mesh.
            r = r.LengthSquared() < 1e-10f ? Vector3.Zero : Vector3.Normalize(r);
            // Makes room before the insert, so the list stays within maxSamples.
            if (_samples.Count >= _settings.maxSamples) _samples.RemoveAt(_samples.Count - 1);
            _samples.Insert(0, new WakeSample(position, r, now, _currentStrength));
            _lastSampleOrigin = position;
            _lastSampleRight = r;
        }
    }

    /// <summary>
    /// The height is overwritten with the water level, so pitch and roll of the hull do not lift
    /// the foam.
    /// </summary>
    private Vector3 SternPoint()
    {
        var p = _hull!.TransformPoint(_sternLocal);
        p.Y = _waterY;
        return p;
    }

    /// <summary>
    /// Falls back to the world X axis when the hull lies so far on its side that its right vector
    /// is almost vertical.
    /// </summary>
    private Vector3 FlatRight()
    {
        var r = _hull!.Right;
        r.Y = 0f;
        return r.LengthSquared() <= 0.001f ? Vector3.UnitX : Vector3.Normalize(r);
    }

    private void HideRibbon()
    {
        if (_mesh is not null && EngineObject.IsAlive(_mesh)) _mesh.Clear();
        if (_meshRenderer is not null && EngineObject.IsAlive(_meshRenderer)) _meshRenderer.Enabled = false;
    }

    private void BuildRibbon(float now)
    {
        if (_mesh is null || _meshRenderer is null || !EngineObject.IsAlive(_mesh) || !EngineObject.IsAlive(_meshRenderer)) return;
        // A single sample under the live point spans no length, so there is nothing to draw.
        if (_samples.Count == 0 || (_samples.Count == 1 && Vector3.DistanceSquared(_samples[0].Position, _currentOrigin) < 1e-4f))
        {
            HideRibbon();
            return;
        }

        _vertices.Clear();
        _normals.Clear();
        _uvs.Clear();
        _colors.Clear();
        _triangles.Clear();

        var anchor = _ribbonAnchor!;
        // Vertices are stored in the anchor's space, so the world up direction must be converted
        // too.
        var up = anchor.InverseTransformDirection(Vector3.UnitY);
        up = up.LengthSquared() > 1e-12f ? Vector3.Normalize(up) : Vector3.UnitY;
        float visibility = Mathf.SmoothStep(0f, 1f, Mathf.Clamp01(_visibility));
        float d = 0f;
        var previous = _currentOrigin;
        int points = _samples.Count + 1;
        for (int i = 0; i < points; i++)
        {
            Vector3 position, right;
            float time, strength;
            if (i == 0)
            {
                position = _currentOrigin; right = _currentRight; time = _currentTime; strength = _currentStrength;
            }
            else
            {
                var s = _samples[i - 1];
                position = s.Position; right = s.Right; time = s.Time; strength = s.Strength;
                // Distance along the trail, not straight to the stern; fade, arm spread and
                // texture all depend on it.
                d += Vector3.Distance(previous, position);
            }
            previous = position;

            float age = now - time;
            // Opacity rises over the first 0.6 units, then falls to zero at 75 units or at the end
            // of the lifetime, whichever comes first.
            float alpha = visibility * strength * _settings.ribbonOpacity
                          * Mathf.Clamp01(d / 0.6f)
                          * (1f - Mathf.SmoothStep(0f, 1f, Mathf.Clamp01(d / 75f)))
                          * (1f - Mathf.SmoothStep(0f, 1f, Mathf.Clamp01(age / _settings.lifetime)));

            for (int arm = 0; arm < RibbonBands; arm++)
            {
                float sign = arm == 0 ? -1f : 1f;
                // With half-width 3 and the default settings, at d = 10 the centre is 1.5 + 2 =
                // 3.5 and the width 3.6 + 1.2 = 4.8, so the three vertices lie at 1.1, 3.5 and
                // 5.9.
                float centre = sign * (_halfWidth * _settings.armStartWidth + d * _settings.armSpread);
                float width = _halfWidth * _settings.armWidth + d * _settings.armWiden;
                for (int j = 0; j < VerticesPerBand; j++)
                {
                    float offset = centre + width * (0.5f * j - 0.5f);
                    _vertices.Add(anchor.InverseTransformPoint(position + right * offset));
                    _normals.Add(up);
                    // The 0.31 shift keeps the arms from showing identical foam. Subtracting the
                    // phase makes the foam drift away from the stern.
                    _uvs.Add(new Vector2(0.5f * j, arm * 0.31f + d / _settings.textureTileLength - _texturePhase));
                    // Only the middle vertex is opaque, which gives each arm soft edges.
                    _colors.Add(s_foamColor.WithAlpha(j == 1 ? alpha : 0f));
                }
            }

            if (i == 0) continue;
            for (int arm = 0; arm < RibbonBands; arm++)
            {
                for (int col = 0; col < VerticesPerBand - 1; col++)
                {
                    // Here a is in the previous row and b is the same column in this one. For i =
                    // 1, arm 1, col 0 they are 3 and 9.
                    int a = (i - 1) * VerticesPerSample + arm * VerticesPerBand + col;
                    int b = a + VerticesPerSample;
                    _triangles.Add(a); _triangles.Add(a + 1); _triangles.Add(b);
                    _triangles.Add(a + 1); _triangles.Add(b + 1); _triangles.Add(b);
                }
            }
        }

        // Emptied first, so old indices cannot point past a shorter vertex list; vertices must
        // also be set before triangles.
        _mesh.Clear();
        _mesh.SetVertices(_vertices);
        _mesh.SetNormals(_normals);
        _mesh.SetUVs(0, _uvs);
        _mesh.SetColors(_colors);
        _mesh.SetTriangles(_triangles, 0);
        _meshRenderer.Enabled = true;
    }

    /// <summary>
    /// Works on a copy, so the template other renderers may use stays unchanged. The flags only
    /// switch features off; a true flag leaves the template's state as it is.
    /// </summary>
    private static Material? CreateWakeMaterial(Material? template, Texture2D texture, in ShipWakeSettings settings)
    {
        if (template is null) return null;
        var m = new Material(template) { Name = "Runtime Ship Wake Foam" };
        // Shaders differ in the name of their main texture, so both are tried.
        if (m.HasProperty("_BaseMap")) m.SetTexture("_BaseMap", texture);
        if (m.HasProperty("_MainTex")) m.SetTexture("_MainTex", texture);
        if (!settings.useSoftParticles)
        {
            if (m.HasProperty("_SoftParticlesEnabled")) m.SetFloat("_SoftParticlesEnabled", 0f);
            m.DisableKeyword("_SOFTPARTICLES_ON");
        }
        if (!settings.useCameraFading)
        {
            if (m.HasProperty("_CameraFadingEnabled")) m.SetFloat("_CameraFadingEnabled", 0f);
            m.DisableKeyword("_FADING_ON");
        }
        if (!settings.useNormalMap) m.DisableKeyword("_NORMALMAP");
        if (!settings.cullBackfaces && m.HasProperty("_Cull")) m.SetFloat("_Cull", 0f);
        return m;
    }
}
