using System.Security.Cryptography;

namespace Brinehold.Core;

/// <summary>
/// A stable identifier of this device for binding local files to it: the system's machine id on
/// Linux, else a random id generated once and kept in the user's configuration folder (outside
/// the data folder, so a copied data folder does not carry it along).
/// </summary>
internal static class DeviceIdentity
{
    public const string MachineIdPath = "/etc/machine-id";
    public const string DeviceIdFileName = "device-id";

    /// <summary>The longest id taken from a file; anything longer is not an id of ours or the system's.</summary>
    public const int MaxIdLength = 256;

    public static string GetDeviceId() => GetDeviceId(OperatingSystem.IsLinux() ? MachineIdPath : null, DefaultConfigFolder());

    /// <summary>The id from <paramref name="machineIdPath"/> when it holds one, else the kept or a new generated id.</summary>
    /// <exception cref="DeviceIdUnreadableException">
    /// The kept id file exists but cannot be read; it is left as it is (a new id written over it would
    /// lock out every file encrypted with the old one).
    /// </exception>
    public static string GetDeviceId(string? machineIdPath, string configFolder)
    {
        var machineId = TryReadId(machineIdPath);
        if (machineId is not null) return machineId;

        var path = Path.Combine(configFolder, DeviceIdFileName);
        var kept = ReadKeptId(path);
        if (kept is not null) return kept;

        var generated = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        try
        {
            SecureFiles.EnsureOwnerOnlyFolder(configFolder);
            SecureFiles.WriteAllTextAtomic(path, generated);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // This run still works; files written now will not open on the next launch.
            Log.Warning("[Save] The device id could not be kept: " + e.Message);
        }
        return generated;
    }

    // Absent is the only reason to make a new id; a file that is there but fails to read, or reads as
    // no id (empty, blank, overlong), is kept: a new id over it would lock out every file of the old one.
    private static string? ReadKeptId(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path).Trim();
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("[Save] The device id file cannot be read (" + e.Message + "); it is kept, and the save files stay closed until it can be read.");
            throw new DeviceIdUnreadableException("the device id file cannot be read", e);
        }
        if (text.Length is > 0 and <= MaxIdLength) return text;
        Log.Error("[Save] The device id file holds no usable id (" + (text.Length == 0 ? "it is empty" : text.Length + " characters") + "); it is kept, and the save files stay closed until it is mended.");
        throw new DeviceIdUnreadableException("the device id file holds no usable id", null);
    }

    private static string? TryReadId(string? path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        try
        {
            if (!File.Exists(path)) return null;
            var text = File.ReadAllText(path).Trim();
            return text.Length is > 0 and <= MaxIdLength ? text : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static string DefaultConfigFolder()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        string root = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()
                ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config")
                : Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
        return Path.Combine(root, "Brinehold");
    }
}
