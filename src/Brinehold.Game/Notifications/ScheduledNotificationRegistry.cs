namespace Game.Notifications;

/// <summary>
/// Which platform notification id and fire time belong to each key, kept in the stored settings so
/// that a notification scheduled before a restart can still be cancelled after it. Every change is
/// written and saved at once.
/// </summary>
public sealed class ScheduledNotificationRegistry
{
    public const string PrefsKey = "Notifications.ScheduledRegistry";

    /// <summary>The stored record.</summary>
    public sealed class Data
    {
        public List<Entry> Entries = new();
    }

    /// <summary>One tracked notification.</summary>
    public sealed class Entry
    {
        public string Key = "";

        /// <summary>The platform's notification id.</summary>
        public int Id;

        /// <summary>Local wall-clock fire time in ticks of 100 ns.</summary>
        public long FireTimeTicks;

        public bool Repeating;

        public DateTime FireTime => new(Math.Clamp(FireTimeTicks, DateTime.MinValue.Ticks, DateTime.MaxValue.Ticks), DateTimeKind.Local);
    }

    private Data data = new();

    public IReadOnlyList<Entry> Entries => data.Entries.AsReadOnly();

    /// <summary>Reads the stored registry; missing, empty or unreadable text starts an empty one.</summary>
    public void Load()
    {
        data = Parse(StoredSettings.HasKey(PrefsKey) ? StoredSettings.GetString(PrefsKey) : null);
    }

    /// <summary>Tracks <paramref name="key"/>, replacing any earlier entry of it, and saves.</summary>
    public void Set(string key, int id, DateTime fireTime, bool repeating)
    {
        if (string.IsNullOrEmpty(key)) return;
        data.Entries.RemoveAll(e => string.Equals(e.Key, key, StringComparison.Ordinal));
        data.Entries.Add(new Entry { Key = key, Id = id, FireTimeTicks = fireTime.Ticks, Repeating = repeating });
        Save();
    }

    public bool TryGet(string? key, out Entry entry)
    {
        entry = null!;
        if (string.IsNullOrEmpty(key)) return false;
        foreach (var e in data.Entries)
        {
            if (!string.Equals(e.Key, key, StringComparison.Ordinal)) continue;
            entry = e;
            return true;
        }
        return false;
    }

    public bool Remove(string? key)
    {
        if (string.IsNullOrEmpty(key)) return false;
        if (data.Entries.RemoveAll(e => string.Equals(e.Key, key, StringComparison.Ordinal)) == 0) return false;
        Save();
        return true;
    }

    /// <summary>Removes every entry that matches and saves when any was removed; returns how many.</summary>
    public int RemoveWhere(Predicate<Entry> predicate)
    {
        ArgumentNullException.ThrowIfNull(predicate);
        int removed = data.Entries.RemoveAll(predicate);
        if (removed > 0) Save();
        return removed;
    }

    public void Clear()
    {
        data.Entries.Clear();
        Save();
    }

    private void Save()
    {
        StoredSettings.SetString(PrefsKey, JsonRecord.ToJson(data));
        StoredSettings.Save();
    }

    // Stored text comes from disk and may be anything: keep well-formed entries, one per key
    // (the later one wins, as Set appends).
    private static Data Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return new Data();
        if (!JsonRecord.TryFromJson<Data>(text, out var parsed, out var error))
        {
            Log.Warning("[Notifications] Stored registry unreadable, starting empty: " + error);
            return new Data();
        }
        var clean = new Data();
        if (parsed?.Entries is null) return clean;
        foreach (var e in parsed.Entries)
        {
            if (e is null || string.IsNullOrEmpty(e.Key)) continue;
            clean.Entries.RemoveAll(x => string.Equals(x.Key, e.Key, StringComparison.Ordinal));
            clean.Entries.Add(e);
        }
        return clean;
    }
}
