using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Brinehold.Engine;

/// <summary>
/// Reads a whole file that is expected to be small, without trusting what sits at the path: a FIFO
/// never blocks the open, a device such as /dev/zero never streams without end, and a directory is
/// refused. At most <c>maxBytes + 1</c> bytes are ever read.
/// </summary>
public static class BoundedFileReader
{
    private const int ReadOnly = 0;
    private const int NonBlocking = 0x800;
    private const int CloseOnExec = 0x80000;
    private const int RegularFileTypeBits = 0x8000;
    private const int FileTypeMask = 0xF000;

    /// <summary>
    /// The bytes of the regular file at <paramref name="path"/> (links followed); false, with the
    /// reason, when it is missing, not a regular file, larger than <paramref name="maxBytes"/> or
    /// cannot be read.
    /// </summary>
    public static bool TryReadAllBytes(string path, long maxBytes, out byte[] bytes, out string error)
    {
        bytes = [];
        error = "";
        ArgumentNullException.ThrowIfNull(path);
        if (maxBytes < 0 || maxBytes > int.MaxValue - 1) throw new ArgumentOutOfRangeException(nameof(maxBytes));
        SafeFileHandle? handle = null;
        try
        {
            handle = Open(path);
            if (!IsRegularFile(handle, path))
            {
                error = "it is not a regular file";
                return false;
            }
            var buffer = new byte[Math.Min(maxBytes + 1, 64 * 1024)];
            long total = 0;
            while (true)
            {
                if (total == buffer.Length)
                {
                    if (total > maxBytes) break;
                    Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1, (long)buffer.Length * 2));
                }
                int read = RandomAccess.Read(handle, buffer.AsSpan((int)total), total);
                if (read <= 0) break;
                total += read;
            }
            if (total > maxBytes)
            {
                error = "it is larger than " + maxBytes + " bytes";
                return false;
            }
            bytes = total == buffer.Length ? buffer : buffer.AsSpan(0, (int)total).ToArray();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            error = e.Message;
            return false;
        }
        finally
        {
            handle?.Dispose();
        }
    }

    private static SafeFileHandle Open(string path)
    {
        if (!OperatingSystem.IsLinux()) return File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        // A plain open of a FIFO waits for a writer; without blocking it returns at once and reads as empty.
        int fd = NativeOpen(path, ReadOnly | NonBlocking | CloseOnExec);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno == 2) throw new FileNotFoundException("the file does not exist", path);
            throw new IOException(Marshal.GetPInvokeErrorMessage(errno));
        }
        return new SafeFileHandle(fd, ownsHandle: true);
    }

    private static bool IsRegularFile(SafeFileHandle handle, string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            var attributes = File.GetAttributes(path);
            return (attributes & (FileAttributes.Directory | FileAttributes.Device)) == 0;
        }
        var status = new byte[256];
        try
        {
            if (NativeFstat((int)handle.DangerousGetHandle(), status) != 0)
                throw new IOException(Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError()));
        }
        catch (EntryPointNotFoundException)
        {
            // An old C library without a plain fstat: the non-blocking open and the bounded read still hold.
            return !Directory.Exists(path);
        }
        int mode = BitConverter.ToInt32(status, ModeOffset);
        return (mode & FileTypeMask) == RegularFileTypeBits;
    }

    // Where st_mode sits in the kernel's struct stat: after st_dev, st_ino and (on x86-64) st_nlink.
    private static int ModeOffset => RuntimeInformation.ProcessArchitecture == Architecture.X64 ? 24 : 16;

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int NativeOpen([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "fstat", SetLastError = true)]
    private static extern int NativeFstat(int fd, byte[] status);
}
