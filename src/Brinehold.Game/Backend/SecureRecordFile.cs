using System.Diagnostics.CodeAnalysis;

namespace Brinehold.Backend;

/// <summary>
/// One small record kept encrypted in a file of the data folder, with the event its owner raises
/// when the record changed. The signed-in session and the guest identity each keep one.
/// </summary>
internal sealed class SecureRecordFile<T>(string fileName, string domain) where T : class
{
    private event Action? _changed;

    public string PathFile => DataFolder.Combine(fileName);

    public event Action? Changed
    {
        add => _changed += value;
        remove => _changed -= value;
    }

    /// <summary>Drops every listener; for the start of a run.</summary>
    public void ForgetListeners() => _changed = null;

    public void RaiseChanged() => _changed?.Invoke();

    /// <summary>False when the file is missing, cannot be decrypted or holds no record.</summary>
    public bool TryRead([NotNullWhen(true)] out T? record)
    {
        record = null;
        if (!SecureLocalStore.TryReadEncrypted(PathFile, domain, out var text)) return false;
        return JsonRecord.TryFromJson(text, out record, out _) && record is not null;
    }

    /// <summary>Hands the stored record to <paramref name="apply"/>; a missing, unreadable or refused one resets the owner and is deleted.</summary>
    public void Load(Func<T, bool> apply, Action reset)
    {
        if (TryRead(out var record) && apply(record)) return;
        reset();
        Delete();
    }

    /// <summary>Resets the owner, deletes the file and tells the listeners.</summary>
    public void Clear(Action reset)
    {
        reset();
        Delete();
        RaiseChanged();
    }

    public void Write(T record) => SecureLocalStore.TryWriteEncrypted(PathFile, JsonRecord.ToJson(record), domain);

    public void Delete() => SecureLocalStore.DeleteQuietly(PathFile);
}
