namespace FeverBoard.Desktop.Tests.Window;

/// <summary>The executable in a real window under Xvfb: what the test scene's screenshot shows, and bad input.</summary>
public sealed class WindowRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("feverboard-window-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string[] TestScene(params string[] more) =>
        ["--scene", "test", "--frames", "30", "--seed", "1", "--data-dir", Path.Join(_dir, "data"), .. more];

    [WindowFact]
    public void The_test_scene_shows_lit_shapes_the_label_and_the_red_box_on_the_right()
    {
        GameProcess.Result run = GameProcess.Run(_dir, window: true, TestScene("--screenshot", "out.png"));
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        PngImage png = PngImage.Load(Path.Join(_dir, "out.png"));
        Assert.Equal((540, 1170), (png.Width, png.Height));

        // Not a blank or single-colour frame: sky, ground, shapes and shading give many colours.
        var colours = new HashSet<(byte, byte, byte)>();
        for (int y = 0; y < png.Height; y += 3)
        {
            for (int x = 0; x < png.Width; x += 3)
            {
                colours.Add(png[x, y]);
            }
        }
        Assert.True(colours.Count > 200, $"only {colours.Count} colours");

        // The label "X 5" on the white box (front left): dark text pixels inside the box.
        int dark = Count(png, 100, 820, 250, 890, p => Math.Max(p.R, Math.Max(p.G, p.B)) < 70);
        Assert.True(dark > 150, $"{dark} text-coloured pixels in the label box");

        // The red box stands right of the camera: a mirrored renderer would put it on the left.
        int red = Count(png, 420, 840, 480, 900, p => p.R > 150 && p.G < 60 && p.B < 60);
        Assert.True(red > 3000, $"{red} red pixels where the red box stands");
        int redOnLeft = Count(png, 60, 840, 120, 900, p => p.R > 150 && p.G < 60 && p.B < 60);
        Assert.Equal(0, redOnLeft);

        // The steady frames of the 3D renderer and of the widget drawing allocate nothing.
        Assert.True(run.Output.Contains("renderer allocated 0 managed bytes, widget drawing 0;", StringComparison.Ordinal), run.Output);
    }

    // The window's record of compiled methods lies beside the save and the log and is as private as they are, in a
    // folder the run makes and in one where an older build left it world-readable.
    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void Every_file_the_window_leaves_in_its_data_folder_is_the_owners_alone(bool leftByAnOlderBuild)
    {
        string data = Path.Join(_dir, "data");
        string profile = Path.Join(data, StartupProfile.FileName);
        if (leftByAnOlderBuild)
        {
            Directory.CreateDirectory(data);
            File.WriteAllBytes(profile, []);
            File.SetUnixFileMode(profile, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        }

        GameProcess.Result run = GameProcess.Run(_dir, window: true, TestScene());

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        Assert.True(File.Exists(profile));
        Assert.All(Directory.GetFiles(data), f => Assert.Equal((Path.GetFileName(f), UnixFileMode.UserRead | UnixFileMode.UserWrite), (Path.GetFileName(f), File.GetUnixFileMode(f))));
        Assert.EndsWith("The run ended after 30 frames with exit code 0: its frames ran.", File.ReadAllText(Path.Join(data, "feverboard.log")).TrimEnd(), StringComparison.Ordinal);
    }

    [WindowFact]
    public void Fonts_come_from_the_content_folder_the_run_was_given()
    {
        // A copy of the shipped content whose texts name a font that only this copy holds: it must be found there,
        // not looked for in the copy beside the executable.
        string content = Path.Join(_dir, "content");
        GameProcess.CopyTree(GameProcess.ShippedContent, content);
        File.Move(Path.Join(content, "fonts", "Comfortaa-Bold.ttf"), Path.Join(content, "fonts", "FeverProbe.ttf"));
        foreach (string template in Directory.EnumerateFiles(Path.Join(content, "templates"), "*.json"))
        {
            File.WriteAllText(template, File.ReadAllText(template).Replace("Comfortaa-Bold", "FeverProbe", StringComparison.Ordinal));
        }

        GameProcess.Result run = GameProcess.Run(_dir, window: true,
            ["--scene", "1", "--frames", "5", "--content", content, "--data-dir", Path.Join(_dir, "data")]);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        Assert.DoesNotContain("FeverProbe", run.Output + run.Error + File.ReadAllText(Path.Join(_dir, "data", "feverboard.log")), StringComparison.Ordinal);
    }

    [WindowFact]
    public void A_wide_window_letter_boxes_the_picture_between_bars_of_the_dimmed_backdrop()
    {
        GameProcess.Result run = GameProcess.Run(_dir, window: true, TestScene("--window", "900x600", "--screenshot", "wide.png"));
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        PngImage png = PngImage.Load(Path.Join(_dir, "wide.png"));
        Assert.Equal((900, 600), (png.Width, png.Height));
        // The viewport is 277 x 600 from x = 311; the bars on either side show the scene's sky and place, dimmed:
        // no flat black, and nothing as bright as the picture between them.
        foreach ((int from, int to) in (ReadOnlySpan<(int, int)>)[(0, 300), (600, 900)])
        {
            Assert.Equal(0, Count(png, from, 0, to, 600, p => p == (0, 0, 0)));
            Assert.Equal(0, Count(png, from, 0, to, 600, p => Math.Max(p.R, Math.Max(p.G, p.B)) > 120));
        }
        Assert.True(Count(png, 320, 0, 580, 600, p => Math.Max(p.R, Math.Max(p.G, p.B)) > 120) > 10000);
        // The red box stands where it does in the full-size picture, scaled down into the viewport.
        Assert.True(Count(png, 530, 430, 560, 460, p => p.R > 150 && p.G < 60 && p.B < 60) > 600);
    }

    [WindowFact]
    public void A_screenshot_that_cannot_be_written_is_one_sentence_and_a_failure()
    {
        GameProcess.Result run = GameProcess.Run(_dir, window: true, TestScene("--screenshot", Path.Join(_dir, "missing", "out.png")));
        Assert.Equal(1, run.ExitCode);
        Assert.Contains("Cannot write the screenshot", run.Error, StringComparison.Ordinal);
    }

    [LinuxFact]
    public void Without_a_display_the_game_says_to_set_one_or_run_headless()
    {
        GameProcess.Result run = GameProcess.Run(_dir, window: false, TestScene(), env =>
        {
            env.Remove("DISPLAY");
            env.Remove("WAYLAND_DISPLAY");
        });
        Assert.Equal(1, run.ExitCode);
        string line = Assert.Single(run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        Assert.Contains("--headless", line, StringComparison.Ordinal);
        Assert.Contains("DISPLAY", line, StringComparison.Ordinal);
    }

    [WindowFact]
    public void A_display_that_cannot_be_opened_is_caught_before_raylib_crashes()
    {
        // Xvfb is not consulted: the display named does not exist, so GLFW fails inside InitWindow.
        GameProcess.Result run = GameProcess.Run(_dir, window: false, TestScene(), env => env["DISPLAY"] = ":4242");
        Assert.Equal(1, run.ExitCode);
        string sentence = Assert.Single(run.ErrorLines());
        Assert.Contains("--headless", sentence, StringComparison.Ordinal);
        // Checked before anything of the game runs: no SDK stand-in, no scene, no preferences file.
        Assert.Equal("", run.Output);
        string log = File.ReadAllText(Path.Join(_dir, "data", "feverboard.log"));
        Assert.DoesNotContain("SDK", log, StringComparison.Ordinal);
        Assert.DoesNotContain("Loaded scene", log, StringComparison.Ordinal);
        Assert.Contains($"The run ended after 0 frames with exit code 1: {sentence}", log, StringComparison.Ordinal);
    }

    // The content is read on a thread of its own while the window opens: a malformed file must still end the run
    // with its one sentence and exit 2 once the window is up, and a display that cannot be used must still be what
    // the run reports, whatever the content.
    [WindowTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_malformed_scene_read_while_the_window_opens_is_one_sentence_unless_the_display_fails_first(bool display)
    {
        string content = Path.Join(_dir, "content");
        GameProcess.CopyTree(GameProcess.ShippedContent, content);
        File.WriteAllText(Path.Join(content, "scenes", "GameScene2.json"), """{ "objects": [ { "name": 5 } ] }""");

        GameProcess.Result run = GameProcess.Run(_dir, window: display,
            ["--scene", "1", "--frames", "5", "--content", content, "--data-dir", Path.Join(_dir, "data")],
            display ? null : env => env["DISPLAY"] = ":4242");

        string sentence = Assert.Single(run.ErrorLines());
        if (display)
        {
            Assert.Equal(2, run.ExitCode);
            Assert.StartsWith(Path.Join(content, "scenes", "GameScene2.json"), sentence, StringComparison.Ordinal);
            Assert.Contains("$.objects[0].name", sentence, StringComparison.Ordinal);
        }
        else
        {
            Assert.Equal(1, run.ExitCode);
            Assert.Contains("--headless", sentence, StringComparison.Ordinal);
        }
    }

    [WindowFact]
    public void Fullscreen_fills_the_screen_with_the_picture_and_the_widgets_centred_between_bars()
    {
        GameProcess.Result run = GameProcess.Run(_dir, window: true,
            ["--scene", "1", "--fullscreen", "--frames", "30", "--seed", "1", "--data-dir", Path.Join(_dir, "data"), "--screenshot", "full.png"]);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        PngImage png = PngImage.Load(Path.Join(_dir, "full.png"));
        // The whole Xvfb screen, not the window's portrait size from before the switch.
        Assert.Equal((1280, 1400), (png.Width, png.Height));
        // The viewport is 646 x 1400 from x = 317: the dimmed backdrop in the bars either side (no flat black, none
        // of the picture's brightness), and sky across the viewport's whole top.
        foreach ((int from, int to) in (ReadOnlySpan<(int, int)>)[(0, 310), (970, 1280)])
        {
            Assert.Equal(0, Count(png, from, 0, to, 1400, p => p == (0, 0, 0) || Math.Max(p.R, Math.Max(p.G, p.B)) > 120));
        }
        Assert.Equal(0, Count(png, 330, 10, 950, 60, p => p.B < 150));
        // The green start button of the ready card sits in the middle of the viewport, not squeezed to the left.
        (int green, double meanX) = Mean(png, 317, 900, 963, 1400, p => p.G > 170 && p.R < 120 && p.B < 160);
        Assert.True(green > 5000, $"{green} green button pixels");
        Assert.InRange(meanX, 620, 660);
    }

    [Theory]
    // A pointer script that is not a list of actions, for either host.
    [InlineData("--headless", "bad-script")]
    [InlineData("--window", "540by1170")]
    [InlineData("--window", "0x100")]
    // A headless run draws nothing, so a screenshot asked of it is refused rather than silently missing.
    [InlineData("--headless", "screenshot")]
    public void Bad_window_options_and_scripts_are_refused_with_a_failure(string option, string value)
    {
        string bad = Path.Join(_dir, "bad.json");
        File.WriteAllText(bad, "{ \"frame\": 3 }");
        string[] args = value switch
        {
            "bad-script" => TestScene(option, "--input-script", bad),
            "screenshot" => TestScene(option, "--screenshot", Path.Join(_dir, "headless.png")),
            _ => TestScene(option, value),
        };
        GameProcess.Result run = GameProcess.Run(_dir, window: false, args, env => env.Remove("DISPLAY"));
        Assert.Equal(1, run.ExitCode);
        Assert.Contains(value switch { "bad-script" => "bad.json", "screenshot" => "--screenshot", _ => "--window" }, run.Error, StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Join(_dir, "headless.png")));
    }

    private static (int Count, double MeanX) Mean(PngImage png, int x0, int y0, int x1, int y1, Func<(byte R, byte G, byte B), bool> match)
    {
        int n = 0;
        long sum = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                if (match(png[x, y]))
                {
                    n++;
                    sum += x;
                }
            }
        }
        return (n, n == 0 ? double.NaN : sum / (double)n);
    }

    private static int Count(PngImage png, int x0, int y0, int x1, int y1, Func<(byte R, byte G, byte B), bool> match)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                n += match(png[x, y]) ? 1 : 0;
            }
        }
        return n;
    }
}
