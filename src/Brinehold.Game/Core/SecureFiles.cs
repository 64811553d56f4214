namespace Brinehold.Core;

/// <summary>
/// Owner-only files written so that a crash at any instant leaves either the old or the new file
/// in place: the text goes to "path.tmp", is flushed to the disk, and is then renamed over the
/// target. The target is never deleted first.
/// </summary>
internal static class SecureFiles
{
    private const UnixFileMode OwnerFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const UnixFileMode OwnerFolder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    private const UnixFileMode GroupOrOther = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute
        | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;

    /// <summary>Creates the folder as 0700, or takes group and other access away from an existing one.</summary>
    public static void EnsureOwnerOnlyFolder(string folder)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(folder);
            return;
        }
        if (!Directory.Exists(folder))
        {
            Directory.CreateDirectory(folder, OwnerFolder);
            return;
        }
        var mode = File.GetUnixFileMode(folder);
        if ((mode & GroupOrOther) != 0) File.SetUnixFileMode(folder, mode & ~GroupOrOther);
    }

    public static void WriteAllTextAtomic(string path, string contents)
    {
        var tmp = path + ".tmp";
        var bytes = System.Text.Encoding.UTF8.GetBytes(contents);
        // A leftover from a crash may have any mode (even read-only); it is never the live file.
        if (File.Exists(tmp)) File.Delete(tmp);
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = OwnerFile;
        using (var stream = new FileStream(tmp, options))
        {
            // The umask could have narrowed the mode differently; make it exactly owner read and write.
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(stream.SafeFileHandle, OwnerFile);
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        // rename(2) replaces the target in one step.
        File.Move(tmp, path, overwrite: true);
    }

    /// <summary>Copies a file as owner-only through the same temporary-file path.</summary>
    public static void CopyAtomic(string source, string destination)
    {
        var tmp = destination + ".tmp";
        File.Copy(source, tmp, overwrite: true);
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(tmp, OwnerFile);
        using (var stream = new FileStream(tmp, FileMode.Open, FileAccess.ReadWrite)) stream.Flush(flushToDisk: true);
        File.Move(tmp, destination, overwrite: true);
    }
}
