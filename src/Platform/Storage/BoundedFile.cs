namespace FeverBoard.Platform.Storage;

/// <summary>
/// Reads a whole file only when it is a regular file of bounded size, looked at before it is opened: a named pipe
/// would block the read forever and a device such as /dev/zero never ends. The save store and the content loader
/// read through it, so both refuse the same things in the same words.
/// </summary>
public static class BoundedFile
{
    /// <summary>
    /// Why <paramref name="path"/> (links followed) is not a regular file of 1 to <paramref name="maxBytes"/> bytes,
    /// as a phrase starting with "it" (e.g. "it is a folder"); null when it is one, or when nothing is there
    /// (<paramref name="missing"/>). <paramref name="kind"/> names the file's kind, e.g. "a content file".
    /// </summary>
    public static string? Refusal(string path, long maxBytes, string kind, out bool missing)
    {
        missing = false;
        if (Directory.Exists(path))
        {
            return "it is a folder";
        }
        var file = new FileInfo(path);
        if (file.LinkTarget is { } target)
        {
            // The link itself reports its own length and exists even when it leads nowhere: look at what it leads to.
            FileSystemInfo? final;
            try
            {
                final = file.ResolveLinkTarget(returnFinalTarget: true);
            }
            catch (IOException e)
            {
                return $"it is a link that cannot be followed ({e.Message})";
            }
            if (final is null || !final.Exists)
            {
                return $"it is a link to {Diagnostics.Quote.Text(target)}, which does not exist";
            }
            if (final is DirectoryInfo || Directory.Exists(final.FullName))
            {
                return "it is a folder";
            }
            file = new FileInfo(final.FullName);
        }
        if (!file.Exists)
        {
            missing = true;
            return null;
        }
        // Pipes, sockets and devices report no length; an empty regular file holds nothing to read either.
        if (file.Length == 0)
        {
            return "it is empty or not a regular file";
        }
        if (file.Length > maxBytes)
        {
            return $"it holds {file.Length} bytes, more than the {maxBytes} {kind} may";
        }
        return null;
    }

    /// <summary>
    /// The bytes of <paramref name="path"/> once <see cref="Refusal"/> lets it through; null when nothing is there
    /// or it is refused (<paramref name="refusal"/> then says why, as <see cref="Refusal"/> does).
    /// </summary>
    /// <exception cref="IOException">The file cannot be read.</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be read.</exception>
    public static byte[]? Read(string path, long maxBytes, string kind, out string? refusal)
    {
        refusal = Refusal(path, maxBytes, kind, out bool missing);
        if (missing || refusal is not null)
        {
            return null;
        }
        try
        {
            return ReadCapped(path, maxBytes, kind, out refusal);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// Reads <paramref name="path"/> but never more than <paramref name="maxBytes"/>: the length was looked at
    /// before opening, and this still stops at the cap in case the file grew since or was swapped for a device.
    /// </summary>
    internal static byte[]? ReadCapped(string path, long maxBytes, string kind, out string? refusal)
    {
        refusal = null;
        int cap = (int)Math.Min(maxBytes, Array.MaxLength - 1);
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
        if (!stream.CanSeek)
        {
            // Swapped for a pipe or a device since it was looked at: no regular file, whatever it was then.
            refusal = "it is not a regular file";
            return null;
        }
        byte[] buffer = new byte[Math.Min(cap + 1L, Math.Max(4096, stream.CanSeek ? stream.Length + 1 : 4096))];
        int filled = 0;
        while (true)
        {
            if (filled == buffer.Length)
            {
                if (buffer.Length > cap)
                {
                    refusal = $"it holds more than the {maxBytes} bytes {kind} may";
                    return null;
                }
                Array.Resize(ref buffer, (int)Math.Min(cap + 1L, buffer.Length * 2L));
            }
            int read = stream.Read(buffer, filled, buffer.Length - filled);
            if (read == 0)
            {
                return buffer[..filled];
            }
            filled += read;
        }
    }
}
