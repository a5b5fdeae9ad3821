using FeverBoard.Platform.Diagnostics;
using Raylib_cs;

namespace FeverBoard.Desktop.Ui;

/// <summary>
/// TrueType fonts for widget text, loaded once per name at a large size with mipmaps and trilinear filtering, so
/// that text stays smooth when drawn smaller and crisp when drawn large. Falls back to raylib's built-in font
/// with one warning per name.
/// </summary>
internal sealed class UiFonts : IDisposable
{
    /// <summary>Glyph height the atlas is rasterised at, in pixels.</summary>
    public const int AtlasSize = 128;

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

    private static readonly string[] FontFolders =
    [
        "/usr/share/fonts",
        "/usr/local/share/fonts",
        "/Library/Fonts",
        "/System/Library/Fonts",
        "C:\\Windows\\Fonts",
    ];

    private readonly Log _log;
    private readonly Dictionary<string, Font> _fonts = new(StringComparer.Ordinal);
    private readonly List<Font> _owned = [];

    public UiFonts(Log log) => _log = log;

    /// <summary>The font called <paramref name="name"/> (a file in content/fonts or a system font file), or the default for an empty name.</summary>
    public Font Get(string name)
    {
        if (_fonts.TryGetValue(name, out Font font))
        {
            return font;
        }
        font = name.Length == 0 ? LoadDefault() : LoadNamed(name);
        _fonts[name] = font;
        return font;
    }

    public void Dispose()
    {
        foreach (Font f in _owned)
        {
            Raylib.UnloadFont(f);
        }
        _owned.Clear();
        _fonts.Clear();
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
        _log.Warning("No bold sans-serif TrueType font (such as DejaVu Sans Bold) was found; widget text uses raylib's built-in font.");
        return Raylib.GetFontDefault();
    }

    private Font LoadNamed(string name)
    {
        string? path = FindNamed(name);
        if (path is not null && TryLoad(path, out Font font))
        {
            return font;
        }
        _log.Warning($"Font '{name}' was not found in content/fonts or the system font folders; its text uses the default font.");
        return Get(string.Empty);
    }

    private static string? FindNamed(string name)
    {
        string[] candidates = Path.HasExtension(name) ? [name] : [name + ".ttf", name + ".otf"];
        string contentFonts = Path.Combine(AppContext.BaseDirectory, "content", "fonts");
        foreach (string file in candidates)
        {
            string local = Path.Combine(contentFonts, file);
            if (File.Exists(local))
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

    private unsafe bool TryLoad(string path, out Font font)
    {
        // Printable ASCII and Latin-1, so names with accents render too.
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
        font = Raylib.LoadFontEx(path, AtlasSize, codepoints, codepoints.Length);
        if (!Raylib.IsFontValid(font) || font.Texture.Id == 0)
        {
            return false;
        }
        Texture2D texture = font.Texture;
        Raylib.GenTextureMipmaps(&texture);
        font.Texture = texture;
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        _owned.Add(font);
        return true;
    }
}
