using Raylib_cs;

namespace FeverBoard.Desktop.Rendering;

/// <summary>
/// A TrueType font rasterised into its atlas on the CPU, as raylib's own loading does it, without the GPU upload
/// that needs the window. Made on any thread while the window opens; <see cref="Upload"/> on the window's thread
/// turns it into the font raylib would have loaded.
/// </summary>
internal sealed unsafe class FontRaster
{
    /// <summary>Pixels of padding around each glyph in the atlas, raylib's own for TrueType fonts.</summary>
    private const int GlyphPadding = 4;

    private Font _font;
    private Image _atlas;
    private bool _done;

    private FontRaster(string path, Font font, Image atlas)
    {
        Path = path;
        _font = font;
        _atlas = atlas;
    }

    /// <summary>The font file's full path.</summary>
    public string Path { get; }

    /// <summary>Rasterises <paramref name="path"/> at <paramref name="size"/> pixels; null when the file is no font raylib reads.</summary>
    public static FontRaster? TryRasterize(string path, int size, int[] codepoints)
    {
        byte[] data;
        try
        {
            // A font named by content may be a pipe or a device like any content file: refused unopened.
            if (FeverBoard.Platform.Storage.BoundedFile.Read(path, FeverBoard.Platform.Scenes.Files.ContentFiles.MaxFileBytes, "a font", out _) is not { } read)
            {
                return null;
            }
            data = read;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        fixed (byte* bytes = data)
        fixed (int* points = codepoints)
        {
            GlyphInfo* glyphs = Raylib.LoadFontData(bytes, data.Length, size, points, codepoints.Length, FontType.Default);
            if (glyphs == null)
            {
                return null;
            }
            Rectangle* recs = null;
            Image atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);
            // As raylib's loader leaves them: each glyph's image cut from the atlas, for drawing text into images.
            for (int i = 0; i < codepoints.Length; i++)
            {
                Raylib.UnloadImage(glyphs[i].Image);
                glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
            }
            var font = new Font
            {
                BaseSize = size,
                GlyphCount = codepoints.Length,
                GlyphPadding = GlyphPadding,
                Glyphs = glyphs,
                Recs = recs,
            };
            return new FontRaster(System.IO.Path.GetFullPath(path), font, atlas);
        }
    }

    /// <summary>Uploads the atlas as the font's texture; call once, on the window's thread.</summary>
    public Font Upload()
    {
        ObjectDisposedException.ThrowIf(_done, this);
        _done = true;
        _font.Texture = Raylib.LoadTextureFromImage(_atlas);
        Raylib.UnloadImage(_atlas);
        return _font;
    }

    /// <summary>Frees what was never uploaded.</summary>
    public void Discard()
    {
        if (_done)
        {
            return;
        }
        _done = true;
        Raylib.UnloadImage(_atlas);
        Raylib.UnloadFontData(_font.Glyphs, _font.GlyphCount);
        Raylib.MemFree(_font.Recs);
    }
}
