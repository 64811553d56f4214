using System.Diagnostics.CodeAnalysis;

namespace Brinehold.Backend;

/// <summary>
/// One small record kept encrypted in a file of the data folder, with the event its owner raises
/// when the record changed. The signed-in session and the guest identity each keep one, handing it
/// how a read record is taken into their fields (false refuses it) and how the fields are reset.
/// </summary>
internal sealed class SecureRecordFile<T> where T : class
{
    private readonly string _fileName;
    private readonly string _domain;
    private readonly Func<T, bool> _apply;
    private readonly Action _reset;
    private event Action? _changed;

    public SecureRecordFile(string fileName, string domain, Func<T, bool> apply, Action reset)
    {
        _fileName = fileName;
        _domain = domain;
        _apply = apply;
        _reset = reset;
        SecureRecordFiles.Add(ResetForLaunch);
    }

    public string PathFile => DataFolder.Combine(_fileName);

    public event Action? Changed
    {
        add => _changed += value;
        remove => _changed -= value;
    }

    /// <summary>Resets the owner and drops every listener; for the start of a run.</summary>
    private void ResetForLaunch()
    {
        _reset();
        _changed = null;
    }

    private void RaiseChanged() => _changed?.Invoke();

    /// <summary>False when the file is missing, cannot be decrypted or holds no record.</summary>
    public bool TryRead([NotNullWhen(true)] out T? record)
    {
        record = null;
        if (!SecureLocalStore.TryReadEncrypted(PathFile, _domain, out var text)) return false;
        return JsonRecord.TryFromJson(text, out record, out _) && record is not null;
    }

    /// <summary>Hands the stored record to its owner; a missing, unreadable or refused one resets the owner and is deleted.</summary>
    public void Load()
    {
        if (TryRead(out var record) && _apply(record)) return;
        _reset();
        Delete();
    }

    /// <summary>Resets the owner, deletes the file and tells the listeners.</summary>
    public void Clear()
    {
        _reset();
        Delete();
        RaiseChanged();
    }

    /// <summary>Writes <paramref name="record"/> and tells the listeners.</summary>
    public void Store(T record)
    {
        Write(record);
        RaiseChanged();
    }

    private void Write(T record) => SecureLocalStore.TryWriteEncrypted(PathFile, JsonRecord.ToJson(record), _domain);

    public void Delete() => SecureLocalStore.DeleteQuietly(PathFile);
}

/// <summary>Every record file made so far, so that each run starts with its owner reset and no listeners.</summary>
internal static class SecureRecordFiles
{
    private static readonly List<Action> s_launchResets = [];

    public static void Add(Action resetForLaunch)
    {
        lock (s_launchResets) s_launchResets.Add(resetForLaunch);
    }

    [LaunchHook(LaunchPhase.BeforeFirstScene)]
    private static void ResetForLaunch()
    {
        Action[] resets;
        lock (s_launchResets) resets = [.. s_launchResets];
        foreach (var reset in resets) reset();
    }
}
