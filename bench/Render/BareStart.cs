using FeverBoard.Desktop.Rendering;
using FeverBoard.Desktop.Window;
using Raylib_cs;

namespace FeverBoard.Bench.Render;

/// <summary>
/// The start of a bare raylib program, for <see cref="StartBenchmark"/> to time against the game's: the same
/// window, the game's two shaders, a shadow map of the same size and the same font atlas, one frame drawn, and the
/// same line as the game's once it is on the screen. Nothing of the engine or the content is loaded.
/// </summary>
internal sealed unsafe class BareStart : IFrameBenchmark
{
    private const string FontFile = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";

    public string Name => "bare-start";

    public string Description => "a bare raylib program's start to its first frame (what 'start' times the game against)";

    public int Run(IReadOnlyList<string> args)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint | ConfigFlags.ResizableWindow);
        Raylib.InitWindow(WindowSettings.DefaultWidth, WindowSettings.DefaultHeight, "bare");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine(DisplayCheck.NoDisplayMessage);
            return 1;
        }
        try
        {
            Shader lit = Raylib.LoadShaderFromMemory(ShaderSources.LitVertex, ShaderSources.LitFragment);
            Shader depth = Raylib.LoadShaderFromMemory(ShaderSources.DepthVertex, ShaderSources.DepthFragment);
            using var shadows = new ShadowMap();
            int[] codepoints = [.. Enumerable.Range(32, 127 - 32), .. Enumerable.Range(160, 256 - 160)];
            Font font = File.Exists(FontFile) ? Raylib.LoadFontEx(FontFile, FontLibrary.AtlasSize, codepoints, codepoints.Length) : Raylib.GetFontDefault();
            Texture2D texture = font.Texture;
            Raylib.GenTextureMipmaps(&texture);
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            Raylib.DrawRectangleGradientV(0, 0, WindowSettings.DefaultWidth, WindowSettings.DefaultHeight, Color.SkyBlue, Color.White);
            Raylib.DrawTextEx(font, "STAGE1", new System.Numerics.Vector2(200, 60), 48, 0, Color.White);
            Raylib.EndDrawing();
            Console.WriteLine(DesktopHost.FirstFrameLine);
            Raylib.UnloadShader(lit);
            Raylib.UnloadShader(depth);
            return 0;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
