using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.Protocol;

namespace Brinehold.Backend;

/// <summary>
/// This device's guest identity on the game server (id, secret, display name), kept in an encrypted
/// file. The server issues it; the game-server client creates it when a guest call needs one.
/// </summary>
public static class GuestSession
{
    public const string FileName = "brinehold_guest.dat";

    private static event Action? s_changed;

    public static string PathFile => DataFolder.Combine(FileName);
    public static string GuestId { get; private set; } = "";
    public static string Secret { get; private set; } = "";
    public static string Name { get; private set; } = "";
    public static bool HasCredentials => GuestId.Length > 0 && Secret.Length > 0;

    /// <summary>Raised after a guest was stored and after it was cleared; never by <see cref="Load"/>.</summary>
    public static event Action? Changed
    {
        add => s_changed += value;
        remove => s_changed -= value;
    }

    [LaunchHook(LaunchPhase.BeforeFirstScene)]
    private static void ResetForLaunch()
    {
        ResetFields();
        s_changed = null;
    }

    public static void Load()
    {
        if (TryLoadFile()) return;
        ResetFields();
        SecureLocalStore.DeleteQuietly(PathFile);
    }

    public static void Apply(GuestCreatedDto created)
    {
        ArgumentNullException.ThrowIfNull(created);
        GuestId = created.GuestId ?? "";
        Secret = created.Secret ?? "";
        Name = created.Name ?? "";
        var record = new PersistedGuest { GuestId = GuestId, Secret = Secret, Name = Name };
        SecureLocalStore.TryWriteEncrypted(PathFile, JsonRecord.ToJson(record), SecureLocalStore.GuestDomain);
        s_changed?.Invoke();
    }

    /// <summary>Forgets the stored guest only if it is still <paramref name="guestId"/> (exact, case-sensitive).</summary>
    public static void ClearIf(string? guestId)
    {
        if (!string.Equals(GuestId, guestId, StringComparison.Ordinal)) return;
        ResetFields();
        SecureLocalStore.DeleteQuietly(PathFile);
        s_changed?.Invoke();
    }

    private static bool TryLoadFile()
    {
        if (!SecureLocalStore.TryReadEncrypted(PathFile, SecureLocalStore.GuestDomain, out var text)) return false;
        if (!JsonRecord.TryFromJson<PersistedGuest>(text, out var record, out _) || record is null) return false;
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
