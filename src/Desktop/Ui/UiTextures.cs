/*
 * Loads textures on first request and serves them from a cache after that. Get looks in the
 * dictionary and calls Load only for a name not yet seen. Load checks the path and the file before
 * raylib reads it, and logs a warning for each refusal. Dispose unloads what was cached, so
 * callers must not unload a texture themselves.
 */
using FeverBoard.Platform.Diagnostics;
using Raylib_cs;

namespace FeverBoard.Desktop.Ui;

/// <summary>Image textures by asset name, loaded once from content/textures (PNG unless the name has an extension).</summary>
internal sealed class UiTextures : IDisposable
{
    private readonly Log _log;
    private readonly string _root;
    /// <summary>
    /// A null value records a failed load, which differs from a missing key.
    /// </summary>
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);

    public UiTextures(Log log, string contentDirectory)
    {
        _log = log;
        _root = Path.GetFullPath(Path.Combine(contentDirectory, "textures"));
    }

    /// <summary>The texture called <paramref name="name"/>, or null (warned once) when it cannot be loaded.</summary>
    public Texture2D? Get(string name)
    {
        if (_textures.TryGetValue(name, out Texture2D? texture))
        {
            return texture;
        }
        texture = Load(name);
        // Failures are stored too, so a bad name costs one disk check and one warning, not one per
        // call.
        _textures[name] = texture;
        return texture;
    }

    public void Dispose()
    {
        foreach (Texture2D? t in _textures.Values)
        {
            if (t is { } texture)
            {
                Raylib.UnloadTexture(texture);
            }
        }
        // Emptying the cache keeps a second Dispose from unloading the same textures again.
        _textures.Clear();
    }

    private Texture2D? Load(string name)
    {
        // "star" becomes "star.png", but "star.v2" already counts as having an extension and stays
        // as it is. GetFullPath resolves any ".." before the check below.
        string path = Path.GetFullPath(Path.Combine(_root, Path.HasExtension(name) ? name : name + ".png"));
        // The trailing separator matters: without it a sibling such as "textures2" would match the
        // prefix.
        if (!path.StartsWith(_root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            _log.Warning($"Texture '{name}' points outside content/textures; the image is drawn without it.");
            return null;
        }
        if (!File.Exists(path))
        {
            _log.Warning($"Texture '{name}' was not found at {path}; the image is drawn without it.");
            return null;
        }
        if (FeverBoard.Platform.Storage.BoundedFile.Refusal(path, FeverBoard.Platform.Scenes.Files.ContentFiles.MaxFileBytes, "a texture", out _) is { } refusal)
        {
            _log.Warning($"Texture '{name}' at {path} cannot be read ({refusal}); the image is drawn without it.");
            return null;
        }
        Texture2D texture = Raylib.LoadTexture(path);
        if (!Raylib.IsTextureValid(texture))
        {
            _log.Warning($"Texture '{name}' at {path} could not be loaded; the image is drawn without it.");
            return null;
        }
        // Mipmaps come first because trilinear filtering blends between them; the ref updates the
        // mipmap count in the struct that is cached.
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }
}
