namespace Brinehold.Gameplay;

/// <summary>The flash at the gun's muzzle: a burst of its particles and a flash mesh shown for a moment on every shot.</summary>
public sealed partial class GunMuzzleFlash : Behaviour
{
    public int particlesPerShot = 6;
    public float flashSeconds = 0.045f;
    public MeshRenderer? flashMesh;

    private ParticleSystem[]? _particles;
    private float _hideAt;

    public void Flash()
    {
        _particles ??= GetComponentsInChildren<ParticleSystem>(includeInactive: true);
        foreach (var ps in _particles) ps.Emit(particlesPerShot);
        if (!IsAlive(flashMesh)) return;
        flashMesh!.Enabled = true;
        flashMesh.Transform.LocalEulerAngles = new System.Numerics.Vector3(0f, 0f, EngineRandom.Range(0f, 360f));
        _hideAt = Time.GameTime + flashSeconds;
    }

    protected override void Update()
    {
        if (IsAlive(flashMesh) && flashMesh!.Enabled && Time.GameTime >= _hideAt) flashMesh.Enabled = false;
    }
}
