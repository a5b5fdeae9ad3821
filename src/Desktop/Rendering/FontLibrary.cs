using FeverBoard.Platform.Diagnostics;
using Raylib_cs;

namespace FeverBoard.Desktop.Rendering;

/// <summary>
/// The TrueType fonts of a window, shared by the 3D text and the widgets: each file is loaded once, at one large
/// atlas size with mipmaps and trilinear filtering, so that text stays smooth when drawn smaller and crisp when
/// drawn large. The default is a bold sans-serif system font; where none is found, raylib's built-in font stands
/// in with one warning, as it does for each font name that is not found. Main thread only, after the window opens.
/// </summary>
internal sealed class FontLibrary : IDisposable
{
    /// <summary>Glyph height the atlases are rasterised at, in pixels.</summary>
    public const int AtlasSize = 128;

    /// <summary>Where the default font is looked for, first match wins.</summary>
    private static readonly string[] DefaultFontFiles =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSansBold.ttf",
        "/usr/local/share/fonts/DejaVuSans-Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "C:\\Windows\\Fonts\\arialbd.ttf",
    ];

    /// <summary>Where a font named in content is looked for after content/fonts, searched with their subfolders.</summary>
    private static readonly string[] FontFolders =
    [
        "/usr/share/fonts",
        "/usr/local/share/fonts",
        "/Library/Fonts",
        "/System/Library/Fonts",
        "C:\\Windows\\Fonts",
    ];

    private readonly Log _log;
    private readonly string _contentFonts;
    private readonly Dictionary<string, Font> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Font> _byFile = new(StringComparer.Ordinal);
    private readonly Dictionary<string, FontRaster> _rasters = new(StringComparer.Ordinal);

    /// <param name="log">Where missing fonts are reported.</param>
    /// <param name="contentDirectory">The content folder; named fonts are looked for in its fonts/ first.</param>
    public FontLibrary(Log log, string contentDirectory)
    {
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(contentDirectory);
        _log = log;
        _contentFonts = Path.GetFullPath(Path.Combine(contentDirectory, "fonts"));
    }

    /// <summary>
    /// The fonts a window is likely to load first, rasterised ahead on the calling thread, which may be any: the
    /// default and every font in the content's fonts folder. Hand them to <see cref="Adopt"/> once the window is open.
    /// </summary>
    public static List<FontRaster> RasterizeAhead(string contentDirectory)
    {
        var rasters = new List<FontRaster>();
        int[] codepoints = Codepoints();
        string? first = DefaultFontFiles.FirstOrDefault(File.Exists);
        string fonts = Path.Combine(contentDirectory, "fonts");
        IEnumerable<string> local = Directory.Exists(fonts)
            ? Directory.EnumerateFiles(fonts).Where(f => f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)).Order(StringComparer.Ordinal)
            : [];
        foreach (string file in first is null ? local : local.Prepend(first))
        {
            if (FontRaster.TryRasterize(file, AtlasSize, codepoints) is { } raster)
            {
                rasters.Add(raster);
            }
        }
        return rasters;
    }

    /// <summary>Takes fonts rasterised ahead; each is uploaded when first asked for, and freed unused at disposal.</summary>
    public void Adopt(IEnumerable<FontRaster> rasters)
    {
        ArgumentNullException.ThrowIfNull(rasters);
        foreach (FontRaster r in rasters)
        {
            if (!_rasters.TryAdd(r.Path, r))
            {
                r.Discard();
            }
        }
    }

    /// <summary>The bold sans-serif default, or raylib's built-in font where none loads.</summary>
    public Font Default => Get(string.Empty);

    /// <summary>The font called <paramref name="name"/> (a file in content/fonts or a system font file), or the default for an empty name.</summary>
    public Font Get(string name)
    {
        if (_byName.TryGetValue(name, out Font font))
        {
            return font;
        }
        font = name.Length == 0 ? LoadDefault() : LoadNamed(name);
        _byName[name] = font;
        return font;
    }

    /// <summary>Whether <paramref name="font"/> is raylib's built-in bitmap font (which wants its own glyph gap).</summary>
    public static bool IsBuiltIn(Font font) => font.Texture.Id == Raylib.GetFontDefault().Texture.Id;

    public void Dispose()
    {
        foreach (Font f in _byFile.Values)
        {
            Raylib.UnloadFont(f);
        }
        _byFile.Clear();
        _byName.Clear();
        foreach (FontRaster r in _rasters.Values)
        {
            r.Discard();
        }
        _rasters.Clear();
    }

    private Font LoadDefault()
    {
        foreach (string path in DefaultFontFiles)
        {
            if (File.Exists(path) && TryLoad(path, out Font font))
            {
                return font;
            }
        }
        _log.Warning("No bold sans-serif TrueType font (such as DejaVu Sans Bold) was found; text uses raylib's built-in font.");
        return Raylib.GetFontDefault();
    }

    private Font LoadNamed(string name)
    {
        // A font is named by its file name alone: a path, a control character or a huge name is a content mistake
        // that must cost the text its font, not the run (such names made the path functions throw).
        if (!IsPlainFileName(name))
        {
            _log.Warning($"Font name {Quote.Text(name)} is not a plain file name; its text uses the default font.");
            return Default;
        }
        string? path = FindNamed(name);
        if (path is not null && TryLoad(path, out Font font))
        {
            return font;
        }
        _log.Warning($"Font {Quote.Text(name)} was not found in content/fonts or the system font folders; its text uses the default font.");
        return Default;
    }

    private static bool IsPlainFileName(string name)
    {
        if (name.Length > 255 || name is "." or ".." || name.Contains('/', StringComparison.Ordinal) || name.Contains('\\', StringComparison.Ordinal) || name.Contains(':', StringComparison.Ordinal))
        {
            return false;
        }
        foreach (char c in name)
        {
            if (char.IsControl(c) || char.IsSurrogate(c) || c is '*' or '?')
            {
                return false;
            }
        }
        return true;
    }

    private string? FindNamed(string name)
    {
        string[] candidates = Path.HasExtension(name) ? [name] : [name + ".ttf", name + ".otf"];
        foreach (string file in candidates)
        {
            // A name from a content file stays inside content/fonts; it never reaches other files by "..".
            string local = Path.GetFullPath(Path.Combine(_contentFonts, file));
            if (local.StartsWith(_contentFonts + Path.DirectorySeparatorChar, StringComparison.Ordinal) && File.Exists(local))
            {
                return local;
            }
        }
        foreach (string folder in FontFolders)
        {
            if (!Directory.Exists(folder))
            {
                continue;
            }
            foreach (string file in candidates)
            {
                try
                {
                    string? found = Directory.EnumerateFiles(folder, file, SearchOption.AllDirectories).FirstOrDefault();
                    if (found is not null)
                    {
                        return found;
                    }
                }
                catch (Exception e) when (e is UnauthorizedAccessException or IOException)
                {
                    // An unreadable font folder is skipped like a missing one.
                }
            }
        }
        return null;
    }

    /// <summary>Printable ASCII and Latin-1, so names with accents render too.</summary>
    private static int[] Codepoints()
    {
        int[] codepoints = new int[(127 - 32) + (256 - 160)];
        int n = 0;
        for (int c = 32; c < 127; c++)
        {
            codepoints[n++] = c;
        }
        for (int c = 160; c < 256; c++)
        {
            codepoints[n++] = c;
        }
        return codepoints;
    }

    /// <summary>Loads <paramref name="path"/> once, whichever name or the default led to it.</summary>
    private unsafe bool TryLoad(string path, out Font font)
    {
        string key = Path.GetFullPath(path);
        if (_byFile.TryGetValue(key, out font))
        {
            return true;
        }
        if (_rasters.Remove(key, out FontRaster? raster))
        {
            font = raster.Upload();
        }
        else
        {
            if (FeverBoard.Platform.Storage.BoundedFile.Refusal(path, FeverBoard.Platform.Scenes.Files.ContentFiles.MaxFileBytes, "a font", out _) is not null)
            {
                // A pipe would hang raylib's read and a device would never end; the caller falls back as for any bad font.
                return false;
            }
            int[] codepoints = Codepoints();
            font = Raylib.LoadFontEx(path, AtlasSize, codepoints, codepoints.Length);
        }
        if (!Raylib.IsFontValid(font) || font.Texture.Id == 0)
        {
            return false;
        }
        Texture2D texture = font.Texture;
        Raylib.GenTextureMipmaps(&texture);
        font.Texture = texture;
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        _byFile[key] = font;
        return true;
    }
}
