namespace Brinehold.Engine;

/// <summary>
/// The folder where the game keeps its files between launches: <c>$BRINEHOLD_DATA_DIR</c> when set,
/// else <c>$XDG_DATA_HOME/Brinehold</c>, else <c>~/.local/share/Brinehold</c>. It is created (owner-only
/// access) the first time <see cref="Path"/> is read.
/// </summary>
public static class DataFolder
{
    /// <summary>Environment variable that names the data folder outright.</summary>
    public const string EnvironmentVariable = "BRINEHOLD_DATA_DIR";

    /// <summary>Sub-folder of the XDG data directory.</summary>
    public const string ApplicationFolderName = "Brinehold";

    private static readonly object s_gate = new();
    private static string? s_override;
    private static string? s_resolved;

    /// <summary>The absolute path of the data folder; created on first use.</summary>
    public static string Path
    {
        get
        {
            lock (s_gate)
            {
                if (s_resolved is not null) return s_resolved;
                var path = s_override ?? Resolve(Environment.GetEnvironmentVariable, HomeDirectory());
                EnsureExists(path);
                s_resolved = path;
                return path;
            }
        }
    }

    /// <summary>Points the data folder somewhere else (tests, or a host option) until <see cref="ResetOverride"/>.</summary>
    public static void Override(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        lock (s_gate)
        {
            s_override = System.IO.Path.GetFullPath(path);
            s_resolved = null;
        }
    }

    /// <summary>Returns to the folder chosen by the environment.</summary>
    public static void ResetOverride()
    {
        lock (s_gate)
        {
            s_override = null;
            s_resolved = null;
        }
    }

    /// <summary>
    /// The path of <paramref name="fileName"/> inside the data folder. The name must be a plain file name:
    /// separators, "." and ".." are refused so that no caller can reach outside the folder.
    /// </summary>
    /// <exception cref="ArgumentException">The name is empty or is not a plain file name.</exception>
    public static string Combine(string fileName)
    {
        ValidateFileName(fileName);
        return System.IO.Path.Combine(Path, fileName);
    }

    /// <summary>True when <paramref name="fileName"/> is a plain file name that <see cref="Combine"/> accepts.</summary>
    public static bool IsPlainFileName(string? fileName)
    {
        if (string.IsNullOrEmpty(fileName) || fileName == "." || fileName == "..") return false;
        foreach (var c in fileName)
        {
            if (c == '/' || c == '\\' || c == '\0' || char.IsControl(c)) return false;
        }
        return fileName.IndexOfAny(System.IO.Path.GetInvalidFileNameChars()) < 0;
    }

    internal static void ValidateFileName(string fileName)
    {
        if (!IsPlainFileName(fileName))
            throw new ArgumentException($"\"{fileName}\" is not a plain file name inside the data folder.", nameof(fileName));
    }

    /// <summary>The folder the environment chooses; <paramref name="environment"/> reads variables.</summary>
    internal static string Resolve(Func<string, string?> environment, string home)
    {
        var explicitDir = environment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(explicitDir)) return System.IO.Path.GetFullPath(explicitDir);

        // The XDG base-directory rules say a relative value is invalid and must be ignored.
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && System.IO.Path.IsPathRooted(xdg))
            return System.IO.Path.Combine(System.IO.Path.GetFullPath(xdg), ApplicationFolderName);

        return System.IO.Path.Combine(home, ".local", "share", ApplicationFolderName);
    }

    private static string HomeDirectory()
    {
        var home = Environment.GetEnvironmentVariable("HOME");
        if (string.IsNullOrWhiteSpace(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrWhiteSpace(home)) home = System.IO.Path.GetTempPath();
        return home;
    }

    private static void EnsureExists(string path)
    {
        if (Directory.Exists(path)) return;
        try
        {
            if (OperatingSystem.IsWindows()) Directory.CreateDirectory(path);
            else Directory.CreateDirectory(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Files under it will fail to write and say so; the game still runs without persistence.
            Log.Error($"[DataFolder] Cannot create {path}: {e.Message}");
        }
    }
}
