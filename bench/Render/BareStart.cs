using FeverBoard.Desktop.Rendering;
using FeverBoard.Desktop.Ui;
using FeverBoard.Desktop.Window;
using Raylib_cs;

namespace FeverBoard.Bench.Render;

/// <summary>
/// The start of a bare raylib program, for <see cref="StartBenchmark"/> to time against the game's: the same
/// window and font atlases (the default and the content's), then a dumped frame read from its file and drawn by <see cref="BareFrame"/> (the game's
/// shaders, a shadow map of the same size, the same meshes uploaded), and the same line as the game's once it is
/// on the screen. Nothing of the engine or the content is loaded.
/// </summary>
internal sealed unsafe class BareStart : IFrameBenchmark
{
    private const string FontFile = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";

    public string Name => "bare-start";

    private static Font LoadFont(string file)
    {
        int[] codepoints = [.. Enumerable.Range(32, 127 - 32), .. Enumerable.Range(160, 256 - 160)];
        Font font = File.Exists(file) ? Raylib.LoadFontEx(file, FontLibrary.AtlasSize, codepoints, codepoints.Length) : Raylib.GetFontDefault();
        Texture2D texture = font.Texture;
        Raylib.GenTextureMipmaps(&texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return font;
    }

    public string Description => "a bare raylib program's start to its first frame of a dumped FILE (what 'start' times the game against); [PNG] saves it";

    public int Run(IReadOnlyList<string> args)
    {
        string file = args.Count > 0 ? args[0] : throw new ArgumentException("bare-start needs the FILE of a frame dumped by 'render --dump FILE'.");
        if (!File.Exists(file))
        {
            throw new ArgumentException($"There is no dumped frame at {file}.");
        }
        // Without a display raylib's window opening crashes the process; say so instead.
        if (!DisplayCheck.HasDisplay(Environment.GetEnvironmentVariable))
        {
            Console.Error.WriteLine(DisplayCheck.NoDisplayMessage);
            return 1;
        }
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
            Font font = LoadFont(FontFile);
            // The widgets' own fonts, as the game loads them for its first frame; their text is drawn with the last.
            string fonts = Path.Join(AppContext.BaseDirectory, "content", "fonts");
            Font widgetFont = font;
            if (Directory.Exists(fonts))
            {
                foreach (string ttf in Directory.EnumerateFiles(fonts, "*.ttf").Order(StringComparer.Ordinal))
                {
                    widgetFont = LoadFont(ttf);
                }
            }
            (FrameDump dump, List<WidgetDraw> widgets) = FrameDumpFile.Read(file, widgetFont);
            int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
            using var bare = new BareFrame(dump, widgets, font, LetterBox.Fit(w, h), w, h);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            bare.DrawFrame();
            if (args.Count > 1 && ScreenshotFile.SaveScreen(args[1], w, h) is { } problem)
            {
                Console.Error.WriteLine(problem);
            }
            Raylib.EndDrawing();
            Console.WriteLine(DesktopHost.FirstFrameLine);
            return 0;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
