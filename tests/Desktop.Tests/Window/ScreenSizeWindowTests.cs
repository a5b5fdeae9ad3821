using System.Globalization;
using FeverBoard.Desktop.Window;

namespace FeverBoard.Desktop.Tests.Window;

/// <summary>
/// The game on a handheld's 1280 x 800 screen and a 3840 x 2160 monitor, at content scales of 1 and 2 (Xft.dpi 96
/// and 192, which GLFW reads), each on an Xvfb server of that size, measured on the screenshots: the smallest label's
/// drawn size, the blurred backdrop in the bars, and the widget a real mouse press lands on.
/// </summary>
public sealed class ScreenSizeWindowTests : IDisposable
{
    // The ready screen's sound switch and settings button, in canvas units of the 1080 x 2340 reference (from the
    // top left): a 230 x 80 pill each, 28 units in, 130 and 230 units down. Their labels are 32 units: 10.9 px in a
    // 1280 x 800 screen's portrait view, below the 12 px the renderer holds them at.
    private static readonly (float X, float Y, float W, float H) SoundPill = (28f, 130f, 230f, 80f);
    private static readonly (float X, float Y, float W, float H) SettingsPill = (28f, 230f, 230f, 80f);

    private readonly string _dir = Directory.CreateTempSubdirectory("feverboard-screens-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static string[] ReadyScreen(string data, int frames, params string[] more) =>
        ["--seed", "1", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--data-dir", data, .. more];

    /// <summary>A pill's rectangle in window pixels (top left origin) inside the portrait view of a window.</summary>
    private static (int X0, int Y0, int X1, int Y1) InWindow((float X, float Y, float W, float H) pill, int windowWidth, int windowHeight)
    {
        PixelRect view = LetterBox.Fit(windowWidth, windowHeight);
        float s = view.Height / 2340f;
        return ((int)(view.X + (pill.X * s)), (int)(view.Y + (pill.Y * s)), (int)MathF.Ceiling(view.X + ((pill.X + pill.W) * s)), (int)MathF.Ceiling(view.Y + ((pill.Y + pill.H) * s)));
    }

    /// <summary>The white label's ink inside the sound switch's pill: its width and height in pixels.</summary>
    private static (int Width, int Height) LabelInk(PngImage png)
    {
        (int x0, int y0, int x1, int y1) = InWindow(SoundPill, png.Width, png.Height);
        int w = x1 - x0, h = y1 - y0;
        // Clear of the pill's rounded ends, where the sky (and its white clouds) shows.
        int minX = int.MaxValue, maxX = -1, minY = int.MaxValue, maxY = -1;
        for (int y = y0 + (h / 5); y < y1 - (h / 5); y++)
        {
            for (int x = x0 + (w / 20); x < x1 - (w / 20); x++)
            {
                (byte r, byte g, byte b) = png[x, y];
                if (Math.Min(r, Math.Min(g, b)) > 170)
                {
                    (minX, maxX, minY, maxY) = (Math.Min(minX, x), Math.Max(maxX, x), Math.Min(minY, y), Math.Max(maxY, y));
                }
            }
        }
        Assert.True(maxX >= 0, "No label ink in the sound switch.");
        return (maxX - minX + 1, maxY - minY + 1);
    }

    private PngImage Shoot(XServer server, string name, params string[] args)
    {
        string path = Path.Join(_dir, name + ".png");
        GameProcess.Result run = GameProcess.RunOn(server, _dir, [.. args, "--screenshot", path]);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        return PngImage.Load(path);
    }

    // The label's designed 32 units are 29.5 px on the 2160-row screen, where nothing holds them up: its ink there
    // measures the font, and on the 800-row screen the same ink must measure 12 px, not the 10.9 px of the layout.
    // Either way the bars beside the view hold the place blurred: no black, no sharp edge, and not one flat colour.
    [XToolsTheory]
    [InlineData(96)]
    [InlineData(192)]
    public void On_a_1280x800_screen_no_label_is_under_twelve_pixels_and_the_bars_show_the_place_blurred(int dpi)
    {
        (int Width, int Height) handheld, monitor;
        using (XServer small = XServer.Start("1280x800", dpi) ?? throw NoServer())
        {
            PngImage png = Shoot(small, "handheld", ReadyScreen(Path.Join(_dir, "a"), 60, "--fullscreen"));
            Assert.Equal((1280, 800), (png.Width, png.Height));
            handheld = LabelInk(png);
            AssertBlurredBars(png);
        }
        using (XServer large = XServer.Start("3840x2160", dpi) ?? throw NoServer())
        {
            PngImage png = Shoot(large, "monitor", ReadyScreen(Path.Join(_dir, "b"), 30, "--fullscreen"));
            Assert.Equal((3840, 2160), (png.Width, png.Height));
            monitor = LabelInk(png);
            AssertBlurredBars(png);
        }

        float designed = 32f * 2160f / 2340f;
        float pixels = designed * handheld.Width / monitor.Width;
        Assert.True(pixels is >= 11.6f and <= 12.6f, $"The label measures {pixels:F2} px at 1280 x 800 (ink {handheld.Width} x {handheld.Height} px, at 3840 x 2160 {monitor.Width} x {monitor.Height} px).");
    }

    private static void AssertBlurredBars(PngImage png)
    {
        PixelRect view = LetterBox.Fit(png.Width, png.Height);
        foreach ((int from, int to) in (ReadOnlySpan<(int, int)>)[(0, view.X - 1), (view.X + view.Width + 1, png.Width)])
        {
            int steepest = 0, darkest = 255 * 3, brightest = 0, black = 0;
            for (int y = 0; y < png.Height; y++)
            {
                for (int x = from; x < to; x++)
                {
                    (byte r, byte g, byte b) = png[x, y];
                    int sum = r + g + b;
                    (darkest, brightest) = (Math.Min(darkest, sum), Math.Max(brightest, sum));
                    black += sum == 0 ? 1 : 0;
                    if (x + 1 < to)
                    {
                        (byte r2, byte g2, byte b2) = png[x + 1, y];
                        steepest = Math.Max(steepest, Math.Max(Math.Abs(r - r2), Math.Max(Math.Abs(g - g2), Math.Abs(b - b2))));
                    }
                    if (y + 1 < png.Height)
                    {
                        (byte r2, byte g2, byte b2) = png[x, y + 1];
                        steepest = Math.Max(steepest, Math.Max(Math.Abs(r - r2), Math.Max(Math.Abs(g - g2), Math.Abs(b - b2))));
                    }
                }
            }
            Assert.Equal(0, black);
            // A sharp picture steps by tens of levels at every edge; the blurred one by a few at most.
            Assert.True(steepest <= 8, $"A step of {steepest} levels between neighbouring pixels of the bar from x = {from}.");
            Assert.True(brightest - darkest > 60, $"The bar from x = {from} is nearly flat ({darkest} to {brightest}).");
        }
    }

    // A real press of the X server's pointer, made once the window shows its first frame and held, lands on the
    // settings button: the only pixels that differ from the same run without it are those of that button's pill,
    // which its pressed tint darkens. The 4K case opens the default window grown by the content scale of 2.
    [XToolsTheory]
    [InlineData("1280x800", 96)]
    [InlineData("3840x2160", 192)]
    public void A_mouse_press_lands_on_the_widget_under_it_at_any_content_scale(string screen, int dpi)
    {
        using XServer server = XServer.Start(screen, dpi) ?? throw NoServer();
        PngImage still = Shoot(server, "still", ReadyScreen(Path.Join(_dir, "still"), 90));

        (int x0, int y0, int x1, int y1) = InWindow(SettingsPill, still.Width, still.Height);
        string path = Path.Join(_dir, "pressed.png");
        string? pressError = null;
        GameProcess.Result run = GameProcess.RunOn(server, _dir, [.. ReadyScreen(Path.Join(_dir, "pressed"), 90), "--screenshot", path], line =>
        {
            if (line != DesktopHost.FirstFrameLine)
            {
                return;
            }
            // The window's place on the screen, once it has its final size and place.
            server.Tool("xdotool", out string geometry, "search", "--name", "FeverBoard", "getwindowgeometry", "--shell");
            Dictionary<string, int> g = geometry.Split('\n', StringSplitOptions.RemoveEmptyEntries)
                .Select(l => l.Split('='))
                .Where(p => p.Length == 2 && int.TryParse(p[1], out _))
                .ToDictionary(p => p[0], p => int.Parse(p[1], CultureInfo.InvariantCulture));
            if (!g.TryGetValue("X", out int wx) || !g.TryGetValue("Y", out int wy))
            {
                pressError = $"No window geometry: {geometry}";
                return;
            }
            string at = (wx + ((x0 + x1) / 2)).ToString(CultureInfo.InvariantCulture), down = (wy + ((y0 + y1) / 2)).ToString(CultureInfo.InvariantCulture);
            if (server.Tool("xdotool", "mousemove", at, down, "mousedown", "1") != 0)
            {
                pressError = "xdotool could not press.";
            }
        });
        server.Tool("xdotool", "mouseup", "1");
        Assert.Null(pressError);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        PngImage pressed = PngImage.Load(path);
        Assert.Equal((still.Width, still.Height), (pressed.Width, pressed.Height));

        int inside = 0, outside = 0;
        for (int y = 0; y < still.Height; y++)
        {
            for (int x = 0; x < still.Width; x++)
            {
                if (still[x, y] != pressed[x, y])
                {
                    bool onPill = x >= x0 - 2 && x <= x1 + 2 && y >= y0 - 2 && y <= y1 + 2;
                    inside += onPill ? 1 : 0;
                    outside += onPill ? 0 : 1;
                }
            }
        }
        Assert.Equal(0, outside);
        // Most of the pill, around its label, is tinted.
        Assert.True(inside > (x1 - x0) * (y1 - y0) / 2, $"{inside} pixels of the {x1 - x0} x {y1 - y0} pill changed.");
    }

    private static InvalidOperationException NoServer() => new("Xvfb did not start, or xprop could not set its content scale.");
}

/// <summary>A theory that starts Xvfb servers of its own and drives them with xprop and xdotool: skipped when any is missing.</summary>
public sealed class XToolsTheoryAttribute : TheoryAttribute
{
    public XToolsTheoryAttribute()
    {
        string[] missing = [.. ((string[])["Xvfb", "xprop", "xdotool"]).Where(t => XServer.FindOnPath(t) is null)];
        if (missing.Length > 0)
        {
            Skip = $"Not installed: {string.Join(", ", missing)}.";
        }
    }
}
