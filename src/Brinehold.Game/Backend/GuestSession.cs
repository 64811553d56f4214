using Brinehold.Protocol;

namespace Brinehold.Backend;

/// <summary>
/// This device's guest identity on the game server (id, secret, display name), kept in an encrypted
/// file. The server issues it; the game-server client creates it when a guest call needs one.
/// </summary>
public static class GuestSession
{
    public const string FileName = "brinehold_guest.dat";

    private static readonly SecureRecordFile<PersistedGuest> s_file = new(FileName, SecureLocalStore.GuestDomain, ApplyStored, ResetFields);

    public static string PathFile => s_file.PathFile;
    public static string GuestId { get; private set; } = "";
    public static string Secret { get; private set; } = "";
    public static string Name { get; private set; } = "";
    public static bool HasCredentials => GuestId.Length > 0 && Secret.Length > 0;

    /// <summary>Raised after a guest was stored and after it was cleared; never by <see cref="Load"/>.</summary>
    public static event Action? Changed
    {
        add => s_file.Changed += value;
        remove => s_file.Changed -= value;
    }

    public static void Load() => s_file.Load();

    public static void Apply(GuestCreatedDto created)
    {
        ArgumentNullException.ThrowIfNull(created);
        GuestId = created.GuestId ?? "";
        Secret = created.Secret ?? "";
        Name = created.Name ?? "";
        s_file.Store(new PersistedGuest { GuestId = GuestId, Secret = Secret, Name = Name });
    }

    /// <summary>Forgets the stored guest only if it is still <paramref name="guestId"/> (exact, case-sensitive).</summary>
    public static void ClearIf(string? guestId)
    {
        if (!string.Equals(GuestId, guestId, StringComparison.Ordinal)) return;
        s_file.Clear();
    }

    private static bool ApplyStored(PersistedGuest record)
    {
        if (string.IsNullOrEmpty(record.GuestId) || string.IsNullOrEmpty(record.Secret)) return false;
        GuestId = record.GuestId;
        Secret = record.Secret;
        Name = record.Name ?? "";
        return true;
    }

    private static void ResetFields() => GuestId = Secret = Name = "";

    /// <summary>The file record; keys in this order.</summary>
    public sealed class PersistedGuest
    {
        public string GuestId = "";
        public string Secret = "";
        public string Name = "";
    }
}
