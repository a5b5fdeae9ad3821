using System.Security.Cryptography;
using System.Text;

namespace FeverBoard.Platform.Scenes.Files;

public sealed partial class SceneFileLoader
{
    /// <summary>
    /// The SHA-256 (lower-case hex) of the file of template <paramref name="name"/> and of every template it reaches
    /// through the links the loader read (its base, its instances, the templates its components hold), in ordinal
    /// name order: what a game keeps beside data made from one template (a recorded ride over a level) to tell when
    /// the template changed under it. Null when the loader has not read such a template.
    /// </summary>
    /// <exception cref="SceneFileException">A file of the set can no longer be read.</exception>
    public string? TemplateDigest(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!_templates.ContainsKey(name))
        {
            return null;
        }
        var reached = new SortedSet<string>(StringComparer.Ordinal) { name };
        var open = new Stack<string>();
        open.Push(name);
        while (open.TryPop(out string? at))
        {
            foreach (TemplateLink link in LinksOf(at))
            {
                if (reached.Add(link.To))
                {
                    open.Push(link.To);
                }
            }
        }
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (string template in reached)
        {
            byte[] id = Encoding.UTF8.GetBytes(template);
            byte[] bytes = Folder.ReadBytes(TemplateFile(template), null);
            // Lengths first, so bytes moved from one file's end to the next one's start change the digest.
            hash.AppendData(BitConverter.GetBytes(id.Length));
            hash.AppendData(id);
            hash.AppendData(BitConverter.GetBytes((long)bytes.Length));
            hash.AppendData(bytes);
        }
        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }
}
