namespace Brinehold.Engine;

/// <summary>
/// The game's stored settings: one <see cref="SettingsStore"/> kept in "settings.json" in the
/// <see cref="DataFolder"/>, opened on first use. Call <see cref="Save"/> to write changes; the host
/// saves on pause and on quit.
/// </summary>
public static class StoredSettings
{
    /// <summary>Name of the settings file inside the data folder.</summary>
    public const string FileName = "settings.json";

    private static readonly object s_gate = new();
    private static SettingsStore? s_store;

    /// <summary>The open store.</summary>
    public static SettingsStore Store
    {
        get
        {
            var store = Volatile.Read(ref s_store);
            if (store is not null) return store;
            lock (s_gate) return s_store ??= new SettingsStore(DataFolder.Combine(FileName));
        }
    }

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetString(string key, string? value) => Store.SetString(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();

    /// <summary>Writes pending changes atomically; false when the write failed (logged).</summary>
    public static bool Save() => Store.Save();

    /// <summary>Writes pending changes when the store was ever opened (the engine calls this on pause and quit).</summary>
    internal static void SaveIfOpen()
    {
        SettingsStore? store;
        lock (s_gate) store = s_store;
        store?.Save();
    }

    /// <summary>Forgets the open store without saving, so the next use reopens it from the data folder.</summary>
    internal static void Reset()
    {
        lock (s_gate) s_store = null;
    }
}
