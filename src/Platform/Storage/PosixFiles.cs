using System.Runtime.InteropServices;
using System.Text;

namespace FeverBoard.Platform.Storage;

/// <summary>
/// The two file-system calls .NET does not offer on Unix: renaming an entry whatever it is (a link, a pipe, a link to
/// a folder) without looking through it, and flushing a folder so that a rename in it survives a power cut.
/// </summary>
internal static class PosixFiles
{
    private const int ReadOnly = 0;

    /// <summary>Renames <paramref name="source"/> to <paramref name="target"/>, replacing a file there.</summary>
    /// <exception cref="IOException">The system refused; the message carries its error number.</exception>
    internal static void Rename(string source, string target)
    {
        if (NativeRename(Terminated(source), Terminated(target)) != 0)
        {
            throw new IOException($"Renaming '{source}' to '{target}' failed (error {Marshal.GetLastPInvokeError()}).");
        }
    }

    /// <summary>Flushes the folder's entries to the device; a failure is ignored, as the rename itself stands.</summary>
    internal static void SyncDirectory(string directory)
    {
        int fd = NativeOpen(Terminated(directory), ReadOnly);
        if (fd < 0)
        {
            return;
        }
        _ = NativeFsync(fd);
        _ = NativeClose(fd);
    }

    private static byte[] Terminated(string path)
    {
        byte[] bytes = new byte[Encoding.UTF8.GetByteCount(path) + 1];
        Encoding.UTF8.GetBytes(path, bytes);
        return bytes;
    }

    [DllImport("libc", EntryPoint = "rename", SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int NativeRename(byte[] source, byte[] target);

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int NativeOpen(byte[] path, int flags);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int NativeFsync(int fd);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int NativeClose(int fd);
}
