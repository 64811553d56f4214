namespace Brinehold.Engine;

/// <summary>
/// A post-processing volume. Global volumes apply everywhere with their <see cref="Weight"/>,
/// blended in ascending <see cref="Priority"/> (a later one blends over the earlier). Local
/// volumes are kept as data and not applied. Reading <see cref="Profile"/> gives this volume its
/// own copy of the shared profile, as the first read of an instance profile does.
/// </summary>
public sealed class Volume : Behaviour
{
    [SerializeField] private VolumeProfile? _sharedProfile;
    private VolumeProfile? _instance;

    public bool IsGlobal = true;
    public float Priority;
    /// <summary>0..1.</summary>
    public float Weight = 1f;

    /// <summary>The profile shared with other volumes (an asset).</summary>
    public VolumeProfile? SharedProfile
    {
        get => IsAlive(_sharedProfile) ? _sharedProfile : null;
        set => _sharedProfile = value;
    }

    /// <summary>
    /// This volume's own profile: the first read copies the shared profile (or makes an empty one).
    /// Setting it replaces the own copy; setting null drops it so the shared profile applies again.
    /// </summary>
    public VolumeProfile? Profile
    {
        get
        {
            if (!IsAlive(_instance))
            {
                var shared = SharedProfile;
                _instance = shared is not null ? shared.Clone() : new VolumeProfile { Name = Name + " Profile" };
                if (shared is not null) _instance.Name = shared.Name + " (Instance)";
            }
            return _instance;
        }
        set => _instance = value;
    }

    public bool HasInstantiatedProfile => IsAlive(_instance);

    /// <summary>The profile that applies: the own copy when there is one, else the shared one.</summary>
    public VolumeProfile? ActiveProfile => IsAlive(_instance) ? _instance : SharedProfile;

    protected override void OnEnable() => Runtime.Rendering.Add(this);
    protected override void OnDisable() => Runtime.Rendering.Remove(this);
}
