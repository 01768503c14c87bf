using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Engine;

/// <summary>
/// Reads a small file whole without ever blocking: a pipe, a device or a folder in its place is
/// reported as not a regular file instead of being waited on or read without end.
/// </summary>
public static partial class SaveFileReader
{
    /// <summary>Larger than any save; a file past this is not one.</summary>
    public const int MaxBytes = 1 << 20;

    public enum Outcome { Missing, Read, Unreadable }

    /// <summary>Reads the file; on <see cref="Outcome.Unreadable"/>, <paramref name="problem"/> says why.</summary>
    public static Outcome TryRead(string path, out byte[] bytes, out string problem)
    {
        bytes = [];
        problem = "";
        if (Directory.Exists(path))
        {
            problem = "it is a folder, not a file";
            return Outcome.Unreadable;
        }
        if (!File.Exists(path)) return Outcome.Missing;
        try
        {
            using var stream = Open(path);
            if (!stream.CanSeek)
            {
                problem = "it is not a regular file";
                return Outcome.Unreadable;
            }
            var buffer = new MemoryStream();
            var chunk = new byte[16 * 1024];
            for (int n; (n = stream.Read(chunk, 0, chunk.Length)) > 0;)
            {
                buffer.Write(chunk, 0, n);
                if (buffer.Length > MaxBytes)
                {
                    problem = $"it is larger than {MaxBytes / 1024} KB";
                    return Outcome.Unreadable;
                }
            }
            bytes = buffer.ToArray();
            return Outcome.Read;
        }
        catch (FileNotFoundException) { return Outcome.Missing; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            problem = e.Message;
            return Outcome.Unreadable;
        }
    }

    // Opening a pipe for reading waits for a writer; without blocking it opens at once and shows as unseekable.
    static FileStream Open(string path)
    {
        if (OperatingSystem.IsWindows()) return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        int flags = OperatingSystem.IsLinux() ? LinuxNonBlock : BsdNonBlock;
        int fd = OpenNative(path, flags);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno == ENOENT) throw new FileNotFoundException(path);
            if (errno is EACCES or EPERM) throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.");
            throw new IOException($"{Marshal.GetPInvokeErrorMessage(errno)} : '{path}'");
        }
        return new FileStream(new SafeFileHandle(fd, ownsHandle: true), FileAccess.Read, 1);
    }

    const int LinuxNonBlock = 0x800;
    const int BsdNonBlock = 0x4;
    const int EPERM = 1;
    const int ENOENT = 2;
    const int EACCES = 13;

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int OpenNative(string path, int flags);
}
