using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;
using FeverBoard.Desktop.Rendering;
using FeverBoard.Platform.Diagnostics;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.UI;
using Raylib_cs;
using PlatformColor = FeverBoard.Platform.Rendering.Color;
using RlColor = Raylib_cs.Color;
using UiImage = FeverBoard.Platform.UI.Image;

namespace FeverBoard.Desktop.Ui;

/// <summary>
/// Draws the widgets of an engine over the 3D view, back to front as the widget system laid them out: shapes,
/// fills (clipped, so rounded ends stay round), textures and text, each tinted with its canvas groups' alpha.
/// Call after the 3D pass, outside any 3D mode. Allocates nothing per frame once fonts, textures and texts are cached.
/// </summary>
internal sealed class UiRenderer : IDisposable
{
    private readonly FontLibrary _fonts;
    private readonly UiTextures _textures;
    // Each text's encoding, kept while the text lives: a text destroyed with its scene gives its buffers to the next
    // new one, so the panels a level makes again (the level map, the shop) draw their texts without allocating.
    private readonly Dictionary<UiText, EncodedText> _encoded = [];
    private readonly Stack<EncodedText> _free = new();
    private readonly List<UiText> _allTexts = [];
    private long _sweptAt = -1;

    /// <param name="log">Where missing fonts and textures are reported.</param>
    /// <param name="fonts">The widget text's fonts; it must outlive this renderer.</param>
    /// <param name="contentDirectory">The content folder whose textures/ the images name.</param>
    public UiRenderer(Log log, FontLibrary fonts, string contentDirectory)
    {
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(fonts);
        _fonts = fonts;
        _textures = new UiTextures(log, contentDirectory);
    }

    /// <summary>When set, every raylib call of <see cref="Draw"/> is also added here, arguments and all.</summary>
    public List<WidgetDraw>? Recording { get; set; }

    /// <summary>Lays out and draws every canvas of <paramref name="engine"/> into <paramref name="viewport"/> (x, y, width, height; top-left origin, window pixels).</summary>
    public void Draw(Engine engine, Vector4 viewport)
    {
        if (engine.Ui is not UiSystem ui)
        {
            return;
        }
        ui.UpdateLayout();
        if (ui.DrawList.Count == 0)
        {
            return;
        }
        var map = new ViewportMap(viewport, engine.Screen.Width, engine.Screen.Height);
        IReadOnlyList<Graphic> list = ui.DrawList;
        for (int i = 0; i < list.Count; i++)
        {
            Graphic g = list[i];
            PlatformColor color = g.DrawColor;
            if (color.A <= 0f)
            {
                continue;
            }
            switch (g)
            {
                case UiImage image:
                    DrawImage(image, map, color);
                    break;
                case UiText text:
                    DrawText(text, map, color);
                    break;
            }
        }
        if (ui.FocusedGraphic is { } focused)
        {
            DrawFocus(focused, map);
        }
    }

    /// <summary>The pad's focus: a thick outline just outside the focused button, in the fever bar's yellow.</summary>
    private static void DrawFocus(Graphic g, in ViewportMap map)
    {
        Rectangle r = map.ToWindow(g.DrawRect);
        float gap = 8f * map.Scale, thick = 8f * map.Scale;
        var around = new Rectangle(r.X - gap, r.Y - gap, r.Width + (2f * gap), r.Height + (2f * gap));
        float shorter = MathF.Min(around.Width, around.Height);
        float radius = g is UiImage { Shape: ImageShape.RoundedRectangle } image ? (image.CornerRadius * image.DrawFrame.UniformScale * map.Scale) + gap : gap;
        float roundness = shorter <= 0f ? 0f : Math.Clamp(2f * radius / shorter, 0f, 1f);
        Raylib.DrawRectangleRoundedLinesEx(around, roundness, 8, thick, new Raylib_cs.Color(255, 210, 63, 255));
    }

    public void Dispose()
    {
        _textures.Dispose();
    }

    private void DrawImage(UiImage image, in ViewportMap map, PlatformColor color)
    {
        UiRect rect = image.DrawRect;
        UiRect filled = image.GetFilledRect(rect);
        if (filled.Width <= 0f || filled.Height <= 0f)
        {
            return;
        }
        Rectangle full = map.ToWindow(rect);
        bool clip = image.FillMethod != FillMethod.None && (filled.Width < rect.Width || filled.Height < rect.Height);
        if (clip)
        {
            Rectangle c = map.ToWindow(filled);
            // Whole pixels: round the near edge down and the far edge up so a full-looking fill is not cut short.
            int x0 = (int)MathF.Floor(c.X), y0 = (int)MathF.Floor(c.Y);
            int x1 = (int)MathF.Ceiling(c.X + c.Width), y1 = (int)MathF.Ceiling(c.Y + c.Height);
            Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
            Recording?.Add(new WidgetDraw(WidgetDrawKind.BeginClip, new Rectangle(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0)), default));
        }
        RlColor tint = ColorBytes.From(color);
        if (image.Texture.Length > 0 && _textures.Get(image.Texture) is { } texture)
        {
            var source = new Rectangle(0, 0, texture.Width, texture.Height);
            Raylib.DrawTexturePro(texture, source, full, Vector2.Zero, 0f, tint);
            Recording?.Add(new WidgetDraw(WidgetDrawKind.Texture, full, tint, Texture: texture));
        }
        else
        {
            switch (image.Shape)
            {
                case ImageShape.Circle:
                    DrawEllipse(full, tint);
                    break;
                case ImageShape.Triangle or ImageShape.Diamond or ImageShape.Star:
                    DrawOutline(image.Shape, full, tint);
                    break;
                case ImageShape.RoundedRectangle:
                    float shorter = MathF.Min(full.Width, full.Height);
                    float radius = image.CornerRadius * image.DrawFrame.UniformScale * map.Scale;
                    float roundness = shorter <= 0f ? 0f : Math.Clamp(2f * radius / shorter, 0f, 1f);
                    Raylib.DrawRectangleRounded(full, roundness, 0, tint);
                    Recording?.Add(new WidgetDraw(WidgetDrawKind.RoundedRectangle, full, tint, roundness));
                    break;
                default:
                    Raylib.DrawRectangleRec(full, tint);
                    Recording?.Add(new WidgetDraw(WidgetDrawKind.Rectangle, full, tint));
                    break;
            }
        }
        if (clip)
        {
            Raylib.EndScissorMode();
            Recording?.Add(new WidgetDraw(WidgetDrawKind.EndClip, default, default));
        }
    }

    /// <summary>A pointed shape as a fan of triangles around the rectangle's centre; no allocation.</summary>
    private static void DrawOutline(ImageShape shape, Rectangle r, RlColor tint)
    {
        var centre = new Vector2(r.X + (r.Width * 0.5f), r.Y + (r.Height * 0.5f));
        int count = shape switch { ImageShape.Triangle => 3, ImageShape.Diamond => 4, _ => 10 };
        for (int i = 0; i < count; i++)
        {
            Vector2 a = OutlinePoint(shape, r, centre, i, count), b = OutlinePoint(shape, r, centre, (i + 1) % count, count);
            // raylib fills a triangle only when its corners run counter-clockwise on the screen.
            float turn = ((a.X - centre.X) * (b.Y - centre.Y)) - ((a.Y - centre.Y) * (b.X - centre.X));
            if (turn > 0f)
            {
                (a, b) = (b, a);
            }
            Raylib.DrawTriangle(centre, a, b, tint);
        }
    }

    private static Vector2 OutlinePoint(ImageShape shape, Rectangle r, Vector2 centre, int i, int count)
    {
        float hw = r.Width * 0.5f, hh = r.Height * 0.5f;
        switch (shape)
        {
            case ImageShape.Triangle:
                // Apex up, base on the bottom edge; window Y grows downward.
                return i switch { 0 => new Vector2(centre.X, r.Y), 1 => new Vector2(r.X + r.Width, r.Y + r.Height), _ => new Vector2(r.X, r.Y + r.Height) };
            case ImageShape.Diamond:
                return i switch { 0 => new Vector2(centre.X, r.Y), 1 => new Vector2(r.X + r.Width, centre.Y), 2 => new Vector2(centre.X, r.Y + r.Height), _ => new Vector2(r.X, centre.Y) };
            default:
                float angle = (-MathF.PI * 0.5f) + (2f * MathF.PI * i / count);
                float k = i % 2 == 0 ? 1f : 0.42f;
                return new Vector2(centre.X + (MathF.Cos(angle) * hw * k), centre.Y + (MathF.Sin(angle) * hh * k));
        }
    }

    private void DrawEllipse(Rectangle r, RlColor tint)
    {
        var center = new Vector2(r.X + (r.Width * 0.5f), r.Y + (r.Height * 0.5f));
        if (MathF.Abs(r.Width - r.Height) < 0.5f)
        {
            Raylib.DrawCircleV(center, r.Width * 0.5f, tint);
            Recording?.Add(new WidgetDraw(WidgetDrawKind.Circle, new Rectangle(center.X, center.Y, r.Width * 0.5f, 0f), tint));
        }
        else
        {
            Raylib.DrawEllipse((int)MathF.Round(center.X), (int)MathF.Round(center.Y), r.Width * 0.5f, r.Height * 0.5f, tint);
            Recording?.Add(new WidgetDraw(WidgetDrawKind.Ellipse, new Rectangle(MathF.Round(center.X), MathF.Round(center.Y), r.Width * 0.5f, r.Height * 0.5f), tint));
        }
    }

    /// <summary>The least height in pixels of a text at its designed size.</summary>
    public const float MinTextPixels = 12f;

    /// <summary>
    /// The height in window pixels of a text of <paramref name="fontSize"/> canvas units drawn at
    /// <paramref name="uniformScale"/> (its canvas's <paramref name="canvasScale"/> times whatever its own animation
    /// adds) in a viewport of <paramref name="viewportScale"/> window pixels a unit: never under
    /// <see cref="MinTextPixels"/> at its designed size, while its animation still shrinks or grows it from there.
    /// </summary>
    public static float TextPixels(float fontSize, float uniformScale, float canvasScale, float viewportScale)
    {
        float drawn = fontSize * uniformScale * viewportScale;
        float designed = fontSize * canvasScale * viewportScale;
        return designed > 0f && designed < MinTextPixels ? drawn * (MinTextPixels / designed) : drawn;
    }

    // The outermost canvas sets the scale of every widget under it.
    private static float CanvasScaleOf(Graphic g)
    {
        Canvas? root = null;
        for (FeverBoard.Platform.Scenes.Transform? t = g.Transform; t is not null; t = t.Parent)
        {
            root = t.SceneObject.GetComponent<Canvas>() ?? root;
        }
        return root?.ScaleFactor ?? 1f;
    }

    private unsafe void DrawText(UiText text, in ViewportMap map, PlatformColor color)
    {
        if (text.Text.Length == 0)
        {
            return;
        }
        EncodedText encoded = EncodingOf(text);
        encoded.Update(text.Text);
        Font font = _fonts.Get(text.Font);
        // A small window (the portrait view of a 1280 x 800 handheld is 369 px wide, a third of the reference) would
        // shrink the smallest texts below what can be read: their designed size stays at least MinTextPixels, while
        // a text scaled down by its own animation still shrinks with it.
        float size = TextPixels(text.FontSize, text.DrawFrame.UniformScale, CanvasScaleOf(text), map.Scale);
        if (size < 1f)
        {
            return;
        }
        float lineHeight = size * text.LineSpacing;
        // The built-in bitmap font needs the gap raylib's own text functions give it; TrueType advances include it.
        float spacing = FontLibrary.IsBuiltIn(font) ? size / 10f : 0f;
        Rectangle box = map.ToWindow(text.DrawRect);
        float blockHeight = (lineHeight * (encoded.LineCount - 1)) + size;
        (int column, int row) = Placement(text.Alignment);
        float y = row switch
        {
            0 => box.Y,
            1 => box.Y + ((box.Height - blockHeight) * 0.5f),
            _ => box.Y + box.Height - blockHeight,
        };
        RlColor tint = ColorBytes.From(color);
        fixed (byte* bytes = encoded.Bytes)
        {
            for (int line = 0; line < encoded.LineCount; line++)
            {
                sbyte* start = (sbyte*)(bytes + encoded.LineStarts[line]);
                float width = Raylib.MeasureTextEx(font, start, size, spacing).X;
                float x = column switch
                {
                    0 => box.X,
                    1 => box.X + ((box.Width - width) * 0.5f),
                    _ => box.X + box.Width - width,
                };
                var at = new Vector2(MathF.Round(x), MathF.Round(y));
                Raylib.DrawTextEx(font, start, at, size, spacing, tint);
                Recording?.Add(new WidgetDraw(WidgetDrawKind.Text, default, tint, Font: font, Utf8: Line(start), Position: at, Size: new Vector2(size, spacing)));
                y += lineHeight;
            }
        }
    }

    private static unsafe byte[] Line(sbyte* start)
    {
        int length = 0;
        while (start[length] != 0)
        {
            length++;
        }
        var copy = new byte[length + 1];
        new ReadOnlySpan<byte>(start, length).CopyTo(copy);
        return copy;
    }

    /// <summary>Column (0 left, 1 centre, 2 right) and row (0 top, 1 middle, 2 bottom) of an alignment.</summary>
    private static (int Column, int Row) Placement(TextAlignment alignment) => ((int)alignment % 3, (int)alignment / 3);

    /// <summary>Viewport pixels (origin bottom left, Y up, the engine's screen size) to window pixels (top left, Y down).</summary>
    private readonly struct ViewportMap(Vector4 viewport, int screenWidth, int screenHeight)
    {
        private readonly Vector4 _viewport = viewport;

        /// <summary>Window pixels per viewport pixel, in case the host draws the viewport at another size.</summary>
        public float Scale { get; } = screenWidth > 0 ? viewport.Z / screenWidth : 1f;

        private float ScaleY { get; } = screenHeight > 0 ? viewport.W / screenHeight : 1f;

        public Rectangle ToWindow(UiRect r) => new(
            _viewport.X + (r.X * Scale),
            _viewport.Y + _viewport.W - (r.YMax * ScaleY),
            r.Width * Scale,
            r.Height * ScaleY);
    }

    /// <summary>Spare encodings made ahead, for the texts of panels a level makes after the priming (the level map, the shop).</summary>
    public const int SpareEncodings = 128;

    /// <summary>
    /// Encodes every text of <paramref name="engine"/>, those of hidden panels too, and makes spare encodings for
    /// texts made later, so that showing them draws them without allocating; for the first-use priming, between frames.
    /// </summary>
    public void Prepare(Engine engine)
    {
        _allTexts.Clear();
        engine.FindObjectsOfType(_allTexts, includeInactive: true);
        foreach (UiText text in _allTexts)
        {
            EncodingOf(text).Update(text.Text);
        }
        _allTexts.Clear();
        while (_free.Count < SpareEncodings)
        {
            _free.Push(new EncodedText(bytes: 64, lines: 4));
        }
    }

    private EncodedText EncodingOf(UiText text)
    {
        if (_encoded.TryGetValue(text, out EncodedText? encoded))
        {
            return encoded;
        }
        if (_free.Count == 0 && _sweptAt != text.Engine.Time.FrameCount)
        {
            // Once a frame at most: a frame that shows a whole new panel sweeps for it once.
            _sweptAt = text.Engine.Time.FrameCount;
            foreach ((UiText gone, EncodedText buffers) in _encoded)
            {
                if (!Component.Exists(gone))
                {
                    _encoded.Remove(gone);
                    _free.Push(buffers);
                }
            }
        }
        encoded = _free.Count > 0 ? _free.Pop() : new EncodedText();
        _encoded[text] = encoded;
        return encoded;
    }

    /// <summary>A text's UTF-8 bytes with each line ended by a NUL, re-encoded only when the string changes.</summary>
    private sealed class EncodedText
    {
        public EncodedText()
        {
        }

        public EncodedText(int bytes, int lines)
        {
            Bytes = new byte[bytes];
            LineStarts = new int[lines];
        }

        private string? _source;

        public byte[] Bytes { get; private set; } = [0];

        public int[] LineStarts { get; private set; } = [0];

        public int LineCount { get; private set; } = 1;

        public void Update(string text)
        {
            if (ReferenceEquals(text, _source))
            {
                return;
            }
            _source = text;
            int length = Encoding.UTF8.GetByteCount(text);
            if (Bytes.Length < length + 1)
            {
                Bytes = new byte[length + 1];
            }
            Encoding.UTF8.GetBytes(text, Bytes);
            Bytes[length] = 0;
            int lines = 1;
            for (int i = 0; i < length; i++)
            {
                if (Bytes[i] == (byte)'\n')
                {
                    lines++;
                }
            }
            if (LineStarts.Length < lines)
            {
                LineStarts = new int[lines];
            }
            LineStarts[0] = 0;
            int n = 1;
            for (int i = 0; i < length; i++)
            {
                if (Bytes[i] == (byte)'\n')
                {
                    Bytes[i] = 0;
                    LineStarts[n++] = i + 1;
                }
                else if (Bytes[i] == (byte)'\r')
                {
                    Bytes[i] = 0;
                }
            }
            LineCount = lines;
        }
    }
}
