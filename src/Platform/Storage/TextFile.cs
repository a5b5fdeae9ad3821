namespace FeverBoard.Platform.Storage;

/// <summary>
/// Reads a whole file the player named on the command line (a recording, a pointer script), with one sentence when
/// it cannot. Only a regular file of at most the given size is opened, looked at first through the same check as
/// the save store and the content (<see cref="BoundedFile"/>): a named pipe would block the read until something
/// writes to it, and a device such as /dev/zero never ends. A link is followed to what it names (the player chose
/// the path), which must be such a file too.
/// </summary>
internal static class TextFile
{
    /// <summary>The bytes of <paramref name="path"/>; <paramref name="what"/> names the file's kind in the error.</summary>
    /// <exception cref="IOException">The file cannot be read (missing, a folder, a pipe or device, larger than <paramref name="maxBytes"/>, no permission).</exception>
    internal static byte[] ReadBytes(string path, string what, long maxBytes)
    {
        ArgumentNullException.ThrowIfNull(path);
        try
        {
            byte[]? bytes = BoundedFile.Read(path, maxBytes, $"a {what}", out string? refusal);
            if (refusal is not null)
            {
                throw new FileRefusedException($"Cannot read the {what} {path}: {refusal}.");
            }
            return bytes ?? throw new FileRefusedException($"Cannot read the {what} {path}: there is no such file.");
        }
        catch (Exception e) when (e is (IOException and not FileRefusedException) or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new FileRefusedException($"Cannot read the {what} {path}: {e.Message.TrimEnd('.')}.", e);
        }
    }

    /// <summary>The sentence is complete; it is not wrapped again.</summary>
    private sealed class FileRefusedException(string message, Exception? inner = null) : IOException(message, inner);
}
