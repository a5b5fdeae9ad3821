using System.Numerics;
using Raylib_cs;

namespace FeverBoard.Desktop.Rendering;

/// <summary>
/// The blurred picture behind the bars of a landscape window: the wide view of the place is drawn into a render
/// texture an eighth of the window's size, blurred there across and down twice (the second time with twice the
/// reach), dimmed in the last pass, and drawn back over the bars alone, scaled up with bilinear filtering. At that
/// size the blur and the dim cost a few thousand pixels, not millions, and look the same at any window size. Allocates nothing per frame once its
/// textures fit the window; they are made again only when the window's size changes.
/// </summary>
internal sealed unsafe class BarBackdrop : IDisposable
{
    /// <summary>How many window pixels one texel of the blurred picture spans, across and down.</summary>
    public const int Downscale = 8;

    private readonly Raylib_cs.Shader _blur;
    private readonly int _texelStep;
    private readonly int _overlay;
    private RenderTexture2D _picture;
    private RenderTexture2D _across;

    public BarBackdrop()
    {
        _blur = Raylib.LoadShaderFromMemory(ShaderSources.FlatVertex, ShaderSources.BlurFragment);
        bool valid = Raylib.IsShaderValid(_blur);
        _texelStep = valid ? Raylib.GetShaderLocation(_blur, "texelStep") : -1;
        _overlay = valid ? Raylib.GetShaderLocation(_blur, "overlay") : -1;
    }

    /// <summary>False when the driver could not compile the blur; the renderer then draws the bars sharp and dimmed.</summary>
    public bool IsValid => _texelStep >= 0 && _overlay >= 0;

    /// <summary>Width and height of the picture for a view of <paramref name="width"/> x <paramref name="height"/> window pixels.</summary>
    public static (int Width, int Height) PictureSize(int width, int height) =>
        (Math.Max(1, (width + Downscale - 1) / Downscale), Math.Max(1, (height + Downscale - 1) / Downscale));

    /// <summary>
    /// Makes the picture's texture the target, cleared, for a view of the given window pixels; draw the sky and
    /// the scene into (0, 0, <c>Width</c>, <c>Height</c>) of it, then call <see cref="EndAndBlur"/>.
    /// </summary>
    public (int Width, int Height) Begin(int width, int height)
    {
        (int w, int h) = PictureSize(width, height);
        if (_picture.Texture.Width != w || _picture.Texture.Height != h)
        {
            Unload();
            _picture = Load(w, h);
            _across = Load(w, h);
        }
        Raylib.BeginTextureMode(_picture);
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        return (w, h);
    }

    /// <summary>Ends the drawing of the picture, blurs it in place and lays <paramref name="dim"/> over it.</summary>
    public void EndAndBlur(Raylib_cs.Color dim)
    {
        Raylib.EndTextureMode();
        var none = Vector4.Zero;
        var over = new Vector4(dim.R / 255f, dim.G / 255f, dim.B / 255f, dim.A / 255f);
        for (int reach = 1; reach <= 2; reach++)
        {
            Pass(_picture, _across, new Vector2(reach / (float)_picture.Texture.Width, 0f), none);
            Pass(_across, _picture, new Vector2(0f, reach / (float)_picture.Texture.Height), reach == 2 ? over : none);
        }
    }

    /// <summary>
    /// Draws the part of the picture under <paramref name="bar"/>, a bar of a view that spans <paramref name="view"/>
    /// (both in window pixels, top left origin).
    /// </summary>
    public void Draw(Rectangle view, Rectangle bar)
    {
        Texture2D t = _picture.Texture;
        float sx = t.Width / view.Width, sy = t.Height / view.Height;
        // A render texture is stored bottom row first: a negative height draws it upright.
        var source = new Rectangle((bar.X - view.X) * sx, (bar.Y - view.Y) * sy, bar.Width * sx, -bar.Height * sy);
        Raylib.DrawTexturePro(t, source, bar, Vector2.Zero, 0f, Raylib_cs.Color.White);
    }

    public void Dispose()
    {
        Unload();
        if (Raylib.IsShaderValid(_blur))
        {
            Raylib.UnloadShader(_blur);
        }
    }

    private void Pass(RenderTexture2D from, RenderTexture2D to, Vector2 step, Vector4 overlay)
    {
        Raylib.BeginTextureMode(to);
        Raylib.BeginShaderMode(_blur);
        Raylib.SetShaderValue(_blur, _texelStep, &step, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_blur, _overlay, &overlay, ShaderUniformDataType.Vec4);
        Texture2D t = from.Texture;
        Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, -t.Height), new Rectangle(0, 0, t.Width, t.Height), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
    }

    private static RenderTexture2D Load(int width, int height)
    {
        RenderTexture2D target = Raylib.LoadRenderTexture(width, height);
        // Bilinear: the blur's fetches between texels and the scaling up both rely on it; clamped, so the edges do
        // not bleed in from the far side.
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
        return target;
    }

    private void Unload()
    {
        if (_picture.Id != 0)
        {
            Raylib.UnloadRenderTexture(_picture);
            Raylib.UnloadRenderTexture(_across);
        }
        _picture = default;
        _across = default;
    }
}
