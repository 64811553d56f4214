namespace Brinehold.Core;

/// <summary>
/// Loads and writes the save record as an encrypted main file and an identical backup in the
/// persistent data folder. Loading falls back from the main file to the backup to a fresh record.
/// The game's writes are commits of <see cref="SaveSession"/>, written off the frame; <see cref="Save"/>
/// writes at once. Main thread only.
/// </summary>
public static class SaveSystem
{
    public const string FileName = "brinehold_save.json";
    public const string BackupFileName = "brinehold_save.bak";

    /// <summary>Raised after each successful <see cref="Save"/>.</summary>
    public static event Action? Saved;

    /// <summary>The main file in the game's data folder (<see cref="Engine.DataFolder"/>).</summary>
    public static string PathFile => Engine.DataFolder.Combine(FileName);

    /// <summary>The backup next to the main file.</summary>
    public static string BackupPathFile => Engine.DataFolder.Combine(BackupFileName);

    private static bool s_filesLocked;
    private static bool s_lockReported;

    /// <summary>
    /// True after a load that could not open the save files because this device's keys could not be
    /// made (its id is unreadable). The record in use is then a stand-in: every <see cref="Save"/> is
    /// refused for the rest of the run, so the main file and the backup keep the player's progress.
    /// </summary>
    public static bool FilesLocked => s_filesLocked;

    [LaunchHook(LaunchPhase.BeforeFirstScene)]
    private static void ResetForLaunch()
    {
        Saved = null;
        s_filesLocked = false;
        s_lockReported = false;
    }

    /// <summary>
    /// The record of the main file, else of the backup (which is then written back to both files),
    /// else a fresh one. A fresh record is written at once only on a first launch, when neither file
    /// exists; otherwise the files stay untouched until the next commit. Never null, never throws.
    /// </summary>
    public static SaveData LoadOrCreate()
    {
        // The previous scene's last commit may still be on its way to the disk: it is the newest state.
        var session = SaveSession.Shared;
        if (!session.WaitUntilWritten(SaveSession.WriteWait))
        {
            var unwritten = session.UnwrittenJson();
            if (unwritten is not null && SaveData.TryFromJson(unwritten, out var newest) && newest is not null)
            {
                Log.Warning("Save load: the last commit is not on disk yet; the game goes on from it while the writer retries.");
                newest.EnsureValidShape();
                newest.LastUtcTicks = UtcClock.UtcNowTicks;
                return newest;
            }
        }
        session.DispatchWrites();
        bool mainExists, backupExists;
        try
        {
            mainExists = File.Exists(PathFile);
            backupExists = File.Exists(BackupPathFile);
        }
        catch (Exception e)
        {
            Log.Warning("Save load failed: " + e.Message);
            return CreateNew();
        }

        if (!SecureLocalStore.KeysAvailable())
        {
            s_filesLocked = true;
            Log.Error("Save load failed: this device's key cannot be made; the save files are left untouched and nothing is saved this run.");
            return CreateNew();
        }

        if (mainExists)
        {
            if (TryReadAndLoad(PathFile, out var fromMain)) return fromMain!;
        }
        else if (!backupExists)
        {
            var created = CreateNew();
            Save(created);
            return created;
        }

        if (!backupExists) return CreateNew();
        if (!TryReadAndLoad(BackupPathFile, out var fromBackup)) return CreateNew();
        Save(fromBackup);
        return fromBackup!;
    }

    private static bool TryReadAndLoad(string path, out SaveData? data)
    {
        data = null;
        string raw;
        try
        {
            raw = SecureLocalStore.ReadEnvelopeText(path);
        }
        catch (Exception e)
        {
            Log.Warning("Save load failed: " + e.Message);
            return false;
        }
        return TryLoadFromRaw(raw, out data);
    }

    /// <summary>Decrypts, reads and sanitises one file's text; false for anything that is not a save of this device.</summary>
    public static bool TryLoadFromRaw(string? raw, out SaveData? data)
    {
        data = null;
        if (string.IsNullOrEmpty(raw)) return false;
        try
        {
            if (!SecureLocalStore.TryDecrypt(raw, SecureLocalStore.GameSaveDomain, out var json)) return false;
            if (!SaveData.TryFromJson(json, out var loaded) || loaded is null) return false;
            loaded.EnsureValidShape();
            loaded.LastUtcTicks = UtcClock.UtcNowTicks;
            data = loaded;
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Whatever a damaged file makes the readers throw, it is only an unreadable file.
            Log.Warning("Save load failed: " + e.GetType().Name + ": " + e.Message);
            return false;
        }
    }

    /// <summary>A record with the defaults, stamped now and sanitised.</summary>
    public static SaveData CreateNew()
    {
        var data = new SaveData { LastUtcTicks = UtcClock.UtcNowTicks };
        data.EnsureValidShape();
        return data;
    }

    /// <summary>
    /// Sanitises and stamps the record, then writes it to the main file and then the backup, each
    /// through a flushed temporary file renamed into place, on the calling thread. The write goes
    /// through <see cref="SaveSession"/>, so an older commit still waiting never lands after it. True
    /// when both files were written; a failure logs "Save write failed: …" and raises no <see cref="Saved"/>.
    /// The game itself commits (<see cref="GameManager.CommitSave"/>); this is for loading and set-up.
    /// </summary>
    public static bool Save(SaveData? data)
    {
        if (data is null) return false;
        var session = SaveSession.Shared;
        if (!session.WriteNow(data)) return false;
        session.DispatchWrites();
        return true;
    }

    /// <summary>True, with one warning per run, while the files are locked and every write is refused.</summary>
    internal static bool RefuseWhileLocked()
    {
        if (!s_filesLocked) return false;
        if (!s_lockReported) Log.Warning("Save write skipped: the save files could not be opened this run.");
        s_lockReported = true;
        return true;
    }

    internal static void RaiseSaved() => EventDispatch.Raise(Saved, "[Save] A Saved handler failed");

    /// <summary>Writes one envelope to the main file, then the backup; refuses one that a load would refuse.</summary>
    internal static bool TryWriteBoth(string envelope) => TryWriteBoth(envelope, Engine.DataFolder.Path, PathFile, BackupPathFile);

    /// <summary>As <see cref="TryWriteBoth(string)"/>, to the given folder and files; safe on any thread.</summary>
    internal static bool TryWriteBoth(string envelope, string folder, string mainPath, string backupPath)
    {
        // The next load would refuse a larger file and start fresh; the files on disk stay as they are.
        if (envelope.Length > SecureLocalStore.MaxFileBytes)
        {
            Log.Warning("Save write failed: the record is too large to be read back (" + envelope.Length + " bytes).");
            return false;
        }
        try
        {
            SecureFiles.EnsureOwnerOnlyFolder(folder);
            SecureLocalStore.WriteAllTextAtomic(mainPath, envelope);
            SecureLocalStore.WriteAllTextAtomic(backupPath, envelope);
            return true;
        }
        catch (Exception e)
        {
            Log.Warning("Save write failed: " + e.Message);
            return false;
        }
    }

    /// <summary>
    /// Copies the main file as <paramref name="fileName"/> in the data folder, when it exists. False when
    /// there is no main file or the copy failed (logged).
    /// </summary>
    public static bool BackupCurrentFileAs(string fileName)
    {
        try
        {
            var destination = Engine.DataFolder.Combine(fileName);
            if (!File.Exists(PathFile)) return false;
            SecureFiles.CopyAtomic(PathFile, destination);
            return true;
        }
        catch (Exception e)
        {
            Log.Warning("Save backup copy failed: " + e.Message);
            return false;
        }
    }
}
