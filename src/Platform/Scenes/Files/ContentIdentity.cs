using System.Security.Cryptography;
using System.Text;

namespace FeverBoard.Platform.Scenes.Files;

/// <summary>
/// A fingerprint of everything in a content folder that shapes play: the build list, scenes, templates and data
/// (every JSON file). Fonts and pictures are left out, so a replay still runs after a retouched texture.
/// </summary>
public static class ContentIdentity
{
    /// <summary>
    /// The SHA-256 (lower-case hex) of every JSON file's relative path and bytes, in ordinal path order, so the same
    /// files give the same hash on every machine and file system.
    /// </summary>
    /// <exception cref="IOException">A file cannot be read.</exception>
    public static string Of(string contentRoot)
    {
        string root = Path.GetFullPath(contentRoot);
        string[] files = [.. Directory.EnumerateFiles(root, "*.json", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/'))
            .Order(StringComparer.Ordinal)];
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (string relative in files)
        {
            byte[] name = Encoding.UTF8.GetBytes(relative);
            // A pipe or a device in the folder is refused by the loader; here it only must not hang or fill memory.
            byte[] bytes = Storage.BoundedFile.Read(Path.Join(root, relative), ContentFiles.MaxFileBytes, "a content file", out string? refusal)
                ?? Encoding.UTF8.GetBytes(refusal ?? "missing");
            // Lengths first, so moving bytes from one file's end to the next one's start changes the hash.
            hash.AppendData(BitConverter.GetBytes(name.Length));
            hash.AppendData(name);
            hash.AppendData(BitConverter.GetBytes((long)bytes.Length));
            hash.AppendData(bytes);
        }
        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }
}
