using System.Numerics;
using System.Text;
using FeverBoard.Platform.Rendering;
using Raylib_cs;

namespace FeverBoard.Desktop.Rendering;

/// <summary>
/// Draws <see cref="Text3D"/> lines with the window's default font (see <see cref="FontLibrary"/>). Glyphs are laid
/// out in font pixels and carried into the text's local X-Y plane, so a line reads along the transform's +X for a
/// viewer looking along its +Z. Allocates nothing per call.
/// </summary>
internal sealed unsafe class TextDrawer
{
    private readonly Font _font;
    private readonly float _spacing;

    /// <param name="fonts">Owns the font; it must outlive this drawer.</param>
    public TextDrawer(FontLibrary fonts)
    {
        ArgumentNullException.ThrowIfNull(fonts);
        _font = fonts.Default;
        _spacing = _font.BaseSize / 20f;
    }

    /// <summary>Width of <paramref name="text"/> in font pixels (a line is <c>BaseSize</c> pixels high).</summary>
    public float MeasureWidth(string text)
    {
        float width = 0f;
        int count = 0;
        foreach (Rune rune in text.EnumerateRunes())
        {
            width += Advance(rune.Value);
            count++;
        }
        return count == 0 ? 0f : width + (_spacing * (count - 1));
    }

    /// <summary>
    /// Draws <paramref name="text"/> with the current rlgl matrices (world to clip already set), through the batch.
    /// The caller flushes the batch when draw order matters.
    /// </summary>
    public void Draw(Text3D text)
    {
        if (string.IsNullOrEmpty(text.Text) || text.Size <= 0f)
        {
            return;
        }
        Matrix4x4 model = GlyphToWorld(Origin(text), _font.BaseSize, text.Size, text.Transform.LocalToWorldMatrix);
        Raylib_cs.Color tint = ColorBytes.From(text.Color);
        Rlgl.PushMatrix();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(model));
        float x = 0f;
        foreach (Rune rune in text.Text.EnumerateRunes())
        {
            if (rune.Value != ' ')
            {
                Raylib.DrawTextCodepoint(_font, rune.Value, new Vector2(x, 0f), _font.BaseSize, tint);
            }
            x += Advance(rune.Value) + _spacing;
        }
        Rlgl.PopMatrix();
    }

    /// <summary>The glyphs <see cref="Draw"/> would draw for <paramref name="text"/>, or null when it draws none.</summary>
    public DumpedText? Layout(Text3D text)
    {
        if (string.IsNullOrEmpty(text.Text) || text.Size <= 0f)
        {
            return null;
        }
        Matrix4x4 model = GlyphToWorld(Origin(text), _font.BaseSize, text.Size, text.Transform.LocalToWorldMatrix);
        var codepoints = new List<int>();
        var offsets = new List<float>();
        float x = 0f;
        foreach (Rune rune in text.Text.EnumerateRunes())
        {
            if (rune.Value != ' ')
            {
                codepoints.Add(rune.Value);
                offsets.Add(x);
            }
            x += Advance(rune.Value) + _spacing;
        }
        return new DumpedText(model, ColorBytes.From(text.Color), [.. codepoints], [.. offsets]);
    }

    /// <summary>
    /// From font pixels (x right, y down, a line <paramref name="lineHeight"/> high, the anchor at
    /// <paramref name="originX"/>) into the world: x along the transform's +X, y down the transform's -Y, a line
    /// <paramref name="size"/> local units high and vertically centred on the origin.
    /// </summary>
    public static Matrix4x4 GlyphToWorld(float originX, float lineHeight, float size, in Matrix4x4 localToWorld)
    {
        float scale = size / lineHeight;
        // rlgl gives 2D vertices its layer depth, z = -1, as their z: the +1 puts the glyphs back into the plane.
        return Matrix4x4.CreateTranslation(-originX, -lineHeight * 0.5f, 1f)
            * Matrix4x4.CreateScale(scale, -scale, 1f)
            * localToWorld;
    }

    /// <summary>Where along the line, in font pixels, the transform's origin sits.</summary>
    private float Origin(Text3D text)
    {
        float width = MeasureWidth(text.Text);
        return text.Alignment switch
        {
            Text3DAlignment.Left => 0f,
            Text3DAlignment.Right => width,
            _ => width * 0.5f,
        };
    }

    private float Advance(int codepoint)
    {
        int index = Raylib.GetGlyphIndex(_font, codepoint);
        int advance = _font.Glyphs[index].AdvanceX;
        return advance != 0 ? advance : _font.Recs[index].Width;
    }
}
