namespace FeverBoard.Platform.Storage;

/// <summary>
/// Reads a whole file the player named on the command line (a recording, a pointer script), with one sentence when
/// it cannot. Only a regular file of at most the given size is opened, looked at first: a named pipe would block the
/// read until something writes to it, and a device such as /dev/zero never ends. A link is followed to what it names
/// (the player chose the path), which must be such a file too.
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
            if (Refusal(path, maxBytes) is { } refusal)
            {
                throw new FileRefusedException($"Cannot read the {what} {path}: {refusal}.");
            }
            return ReadCapped(path, maxBytes) ?? throw new FileRefusedException($"Cannot read the {what} {path}: it grew past {maxBytes} bytes while it was read.");
        }
        catch (Exception e) when (e is (IOException and not FileRefusedException) or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new FileRefusedException($"Cannot read the {what} {path}: {e.Message.TrimEnd('.')}.", e);
        }
    }

    private static string? Refusal(string path, long maxBytes)
    {
        FileSystemInfo entry = new FileInfo(path);
        if (entry.LinkTarget is not null)
        {
            FileSystemInfo? final = entry.ResolveLinkTarget(returnFinalTarget: true);
            if (final is null || !final.Exists && !Directory.Exists(final.FullName))
            {
                return "it is a link to something that does not exist";
            }
            entry = final;
        }
        if (entry is DirectoryInfo || Directory.Exists(entry.FullName))
        {
            return "it is a folder";
        }
        var file = (FileInfo)entry;
        if (!file.Exists)
        {
            return "there is no such file";
        }
        // Pipes, sockets and devices report no length; an empty file holds nothing to play either.
        if (file.Length == 0)
        {
            return "it is empty or not a regular file (a pipe or a device)";
        }
        if (file.Length > maxBytes)
        {
            return $"it holds {file.Length} bytes, more than the {maxBytes} this build reads";
        }
        return null;
    }

    // The length was checked before opening; the read still stops past the cap in case the file grew since, and a
    // stream that cannot seek is no regular file whatever it was when looked at.
    private static byte[]? ReadCapped(string path, long maxBytes)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
        if (!stream.CanSeek)
        {
            throw new IOException("it is not a regular file");
        }
        byte[] buffer = new byte[Math.Min(maxBytes + 1, stream.Length + 1)];
        int filled = 0;
        while (true)
        {
            if (filled == buffer.Length)
            {
                if (buffer.Length > maxBytes)
                {
                    return null;
                }
                Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1, buffer.Length * 2L));
            }
            int read = stream.Read(buffer, filled, buffer.Length - filled);
            if (read == 0)
            {
                return filled == buffer.Length ? buffer : buffer[..filled];
            }
            filled += read;
        }
    }

    /// <summary>The sentence is complete; it is not wrapped again.</summary>
    private sealed class FileRefusedException(string message, Exception? inner = null) : IOException(message, inner);
}
