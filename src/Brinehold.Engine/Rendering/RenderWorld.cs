using System.Numerics;

namespace Brinehold.Engine;

/// <summary>
/// The render data of one engine: the enabled cameras, lights, renderers, particle systems and
/// volumes (each registers itself while enabled), the fog and sky settings, the quality levels and
/// the full-screen pass features. The host reads it after each frame and draws it; nothing here
/// touches a graphics device, so all of it runs under the tests.
/// </summary>
public sealed class RenderWorld
{
    private readonly List<Camera> _cameras = new(4);
    private readonly List<Light> _lights = new(4);
    private readonly List<Renderer> _renderers = new(256);
    private readonly List<ParticleSystem> _particles = new(64);
    private readonly List<Volume> _volumes = new(8);
    private readonly List<RenderFeature> _features = new(4);
    private RenderFeature[] _featureSnapshot = [];
    private bool _camerasDirty;

    internal RenderWorld(EngineRuntime runtime)
    {
        Runtime = runtime;
        Environment = new RenderEnvironment();
        Quality = new QualityState();
        VolumeStack = new VolumeStack();
    }

    internal EngineRuntime Runtime { get; }

    /// <summary>Fog, ambient light and sky colours (see <see cref="RenderSettings"/>).</summary>
    public RenderEnvironment Environment { get; }

    /// <summary>Quality levels and render scale (see <see cref="QualitySettings"/>).</summary>
    public QualityState Quality { get; }

    /// <summary>The blended post-processing values of the last <see cref="EvaluateVolumes"/>.</summary>
    public VolumeStack VolumeStack { get; }

    /// <summary>Enabled cameras sorted by depth, then creation order.</summary>
    public IReadOnlyList<Camera> Cameras
    {
        get
        {
            if (_camerasDirty)
            {
                _cameras.Sort(static (a, b) =>
                {
                    int c = a.Depth.CompareTo(b.Depth);
                    return c != 0 ? c : a.InstanceId.CompareTo(b.InstanceId);
                });
                _camerasDirty = false;
            }
            return _cameras;
        }
    }

    public IReadOnlyList<Light> Lights => _lights;
    public IReadOnlyList<Renderer> Renderers => _renderers;
    public IReadOnlyList<ParticleSystem> ParticleSystems => _particles;
    public IReadOnlyList<Volume> Volumes => _volumes;
    public IReadOnlyList<RenderFeature> Features => _features;

    /// <summary>The light that shades the scene: the brightest enabled directional light, else none.</summary>
    public Light? Sun
    {
        get
        {
            if (Environment.Sun is { } s && s.IsActiveAndEnabled) return s;
            Light? best = null;
            foreach (var l in _lights)
                if (l.Type == LightType.Directional && (best is null || l.Intensity > best.Intensity)) best = l;
            return best;
        }
    }

    internal void Add(Camera c) { if (!_cameras.Contains(c)) { _cameras.Add(c); _camerasDirty = true; } }
    internal void Remove(Camera c) => _cameras.Remove(c);
    internal void CameraDepthChanged() => _camerasDirty = true;
    internal void Add(Light l) { if (!_lights.Contains(l)) _lights.Add(l); }
    internal void Remove(Light l) => _lights.Remove(l);
    internal void Add(Renderer r) { if (!_renderers.Contains(r)) _renderers.Add(r); }
    internal void Remove(Renderer r) => _renderers.Remove(r);
    internal void Add(ParticleSystem p) { if (!_particles.Contains(p)) _particles.Add(p); }
    internal void Remove(ParticleSystem p) => _particles.Remove(p);
    internal void Add(Volume v) { if (!_volumes.Contains(v)) _volumes.Add(v); }
    internal void Remove(Volume v) => _volumes.Remove(v);

    /// <summary>Adds a full-screen pass feature; it is asked for passes for every camera each frame.</summary>
    public void AddFeature(RenderFeature feature)
    {
        ArgumentNullException.ThrowIfNull(feature);
        if (_features.Contains(feature)) return;
        _features.Add(feature);
        try { feature.Create(); }
        catch (Exception e) { Log.Exception(e, $"[Render] Feature {feature.GetType().Name} failed to start"); }
    }

    public void RemoveFeature(RenderFeature feature)
    {
        if (!_features.Remove(feature)) return;
        try { feature.Dispose(); }
        catch (Exception e) { Log.Exception(e, $"[Render] Feature {feature.GetType().Name} failed to stop"); }
    }

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? tagged = null, any = null;
            foreach (var c in _cameras)
            {
                if (!c.IsActiveAndEnabled) continue;
                if (c.GameObject.Tag == Camera.MainCameraTag && (tagged is null || c.InstanceId < tagged.InstanceId)) tagged = c;
                if (any is null || c.InstanceId < any.InstanceId) any = c;
            }
            return tagged ?? any;
        }
    }

    /// <summary>
    /// Fills <paramref name="opaque"/> and <paramref name="transparent"/> with the renderers that
    /// <paramref name="camera"/> draws: enabled, active, on a layer in its culling mask, with
    /// something to draw and world bounds inside its view volume. Opaque ones go by render queue, then front to back; transparent ones by
    /// render queue, then sorting order, then back to front.
    /// </summary>
    public void GatherVisible(Camera camera, List<Renderer> opaque, List<Renderer> transparent)
    {
        opaque.Clear();
        transparent.Clear();
        var eye = camera.Transform.Position;
        var fwd = camera.Transform.Forward;
        var frustum = CameraFrustum.Of(camera);
        foreach (var r in _renderers)
        {
            if (!r.IsActiveAndEnabled || !r.HasGeometry) continue;
            if ((camera.CullingMask & (1 << r.GameObject.Layer)) == 0) continue;
            var b = r.Bounds;
            if (!frustum.Intersects(b)) continue;
            r.SortDepth = Vector3.Dot(b.Center - eye, fwd);
            (r.IsTransparent ? transparent : opaque).Add(r);
        }
        // Ties go by instance id: the sort is not stable, and renderers at one depth must not trade
        // places from frame to frame as others move (blended ones would flicker).
        opaque.Sort(static (a, b) =>
        {
            int c = a.RenderQueue.CompareTo(b.RenderQueue);
            if (c != 0) return c;
            c = a.SortDepth.CompareTo(b.SortDepth);
            return c != 0 ? c : a.InstanceId.CompareTo(b.InstanceId);
        });
        transparent.Sort(static (a, b) =>
        {
            int c = a.RenderQueue.CompareTo(b.RenderQueue);
            if (c != 0) return c;
            c = a.SortingOrder.CompareTo(b.SortingOrder);
            if (c != 0) return c;
            c = b.SortDepth.CompareTo(a.SortDepth);
            return c != 0 ? c : a.InstanceId.CompareTo(b.InstanceId);
        });
    }

    /// <summary>Asks every feature for the full-screen passes to run after <paramref name="camera"/>'s post-processing.</summary>
    public void GatherPasses(Camera camera, List<FullScreenPass> into)
    {
        into.Clear();
        // A feature may add or remove features while asked; ask those there when asking began.
        if (_featureSnapshot.Length != _features.Count) _featureSnapshot = new RenderFeature[_features.Count];
        _features.CopyTo(_featureSnapshot);
        foreach (var f in _featureSnapshot)
        {
            try { f.AddPasses(camera, into); }
            catch (Exception e) { Log.Exception(e, $"[Render] Feature {f.GetType().Name} failed"); }
        }
    }

    /// <summary>Blends every enabled volume into <see cref="VolumeStack"/> and returns it.</summary>
    public VolumeStack EvaluateVolumes() => VolumeStack.Evaluate(_volumes);

    /// <summary>Raises each camera's before-cull hook; the host calls it before drawing.</summary>
    public void NotifyBeforeCull(Camera camera) => camera.RaiseBeforeCull();

}
