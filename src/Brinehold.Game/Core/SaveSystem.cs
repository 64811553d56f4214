using Brinehold.Engine;

namespace Brinehold.Core;

/// <summary>
/// Loads and writes the save record as an encrypted main file and an identical backup in the
/// persistent data folder. Loading falls back from the main file to the backup to a fresh record;
/// every save writes the whole record to both files before it returns. Main thread only.
/// </summary>
public static class SaveSystem
{
    public const string FileName = "brinehold_save.json";
    public const string BackupFileName = "brinehold_save.bak";

    private static string? s_folder;

    /// <summary>Raised after each successful <see cref="Save"/>.</summary>
    public static event Action? Saved;

    /// <summary>The folder both files live in; the user's data folder unless <see cref="UseDataFolder"/> chose another.</summary>
    public static string DataFolder => s_folder ??= DefaultDataFolder();

    public static string PathFile => Path.Combine(DataFolder, FileName);
    public static string BackupPathFile => Path.Combine(DataFolder, BackupFileName);

    /// <summary>Points the save files at another folder (tests, the desktop host); null restores the default.</summary>
    public static void UseDataFolder(string? folder) => s_folder = string.IsNullOrWhiteSpace(folder) ? null : Path.GetFullPath(folder);

    [LaunchHook(LaunchPhase.BeforeFirstScene)]
    private static void ResetForLaunch() => Saved = null;

    private static string DefaultDataFolder()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "Brinehold");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return OperatingSystem.IsWindows()
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Brinehold")
            : Path.Combine(home, ".local", "share", "Brinehold");
    }

    /// <summary>
    /// The record of the main file, else of the backup (which is then written back to both files),
    /// else a fresh one. A fresh record is written at once only on a first launch, when neither file
    /// exists; otherwise the files stay untouched until the next flush. Never null, never throws.
    /// </summary>
    public static SaveData LoadOrCreate()
    {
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
        if (!SecureLocalStore.TryDecrypt(raw, SecureLocalStore.GameSaveDomain, out var json)) return false;
        if (!SaveData.TryFromJson(json, out var loaded) || loaded is null) return false;
        loaded.EnsureValidShape();
        loaded.LastUtcTicks = UtcClock.UtcNowTicks;
        data = loaded;
        return true;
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
    /// through a flushed temporary file renamed into place. True when both files were written; a
    /// failure logs "Save write failed: …" and raises no <see cref="Saved"/>.
    /// </summary>
    public static bool Save(SaveData? data)
    {
        if (data is null) return false;
        try
        {
            data.EnsureValidShape();
            data.LastUtcTicks = UtcClock.UtcNowTicks;
            var envelope = SecureLocalStore.Encrypt(data.ToJson(), SecureLocalStore.GameSaveDomain);
            SecureFiles.EnsureOwnerOnlyFolder(DataFolder);
            SecureLocalStore.WriteAllTextAtomic(PathFile, envelope);
            SecureLocalStore.WriteAllTextAtomic(BackupPathFile, envelope);
        }
        catch (Exception e)
        {
            Log.Warning("Save write failed: " + e.Message);
            return false;
        }
        EventDispatch.Raise(Saved, "[Save] A Saved handler failed");
        return true;
    }

    /// <summary>Copies the main file as <paramref name="fileName"/> in the data folder, when it exists.</summary>
    public static void BackupCurrentFileAs(string fileName)
    {
        try
        {
            var name = Path.GetFileName(fileName ?? "");
            if (name.Length == 0 || name != fileName) throw new ArgumentException($"'{fileName}' is not a plain file name");
            if (!File.Exists(PathFile)) return;
            SecureFiles.CopyAtomic(PathFile, Path.Combine(DataFolder, name));
        }
        catch (Exception e)
        {
            Log.Warning("Save backup copy failed: " + e.Message);
        }
    }
}
