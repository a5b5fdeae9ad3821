/*
 * Plays a real scene in a window for some frames, stops advancing the engine, and then times
 * drawing that frozen frame by the game's renderer against a second side. The second side is
 * either BareFrame, built from a captured copy of the frame, or the game's renderer with the
 * scenery switched off. Run parses the options and owns a temporary data folder, and RunInWindow
 * does the capture, the optional dump and screenshots, the warm-up and the interleaved measuring.
 * Frame times one draw into a Samples, whose percentiles make up the printed report. Window,
 * engine state and GPU resources are shared by both sides, so the order of set-up matters.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using FeverBoard.Desktop;
using FeverBoard.Desktop.Rendering;
using FeverBoard.Desktop.Ui;
using FeverBoard.Desktop.Window;
using FeverBoard.Game.Autopilot;
using FeverBoard.Game.Core;
using FeverBoard.Game.Launch;
using FeverBoard.Platform.Input;
using FeverBoard.Platform.Rendering;
using FeverBoard.Platform.Scenes;
using Raylib_cs;

namespace FeverBoard.Bench.Render;

/// <summary>
/// The window's renderer (scene and widgets) against <see cref="BareFrame"/> on one frozen frame of a real scene,
/// in one window, frames interleaved so that the driver's and the machine's drift fall on both alike.
/// </summary>
internal sealed class RenderBenchmark : IFrameBenchmark
{
    private const int Width = WindowSettings.DefaultWidth;
    private const int Height = WindowSettings.DefaultHeight;

    public string Name => "render";

    public string Description => "the window's renderer against a bare raylib program on one frame of SCENE (default 1), interleaved; [FRAMES] [--lead N] [--warmup N] [--input-script FILE | --autoplay SKILL] [--quality low|high] [--shots DIR] [--dump FILE] [--level N] (the level the scene plays, from 1); --scenery times the same renderer without the level's scenery in place of the bare program";

    public int Run(IReadOnlyList<string> args)
    {
        // Parsed before anything is created, so a bad argument throws with no folder or window to
        // clean up.
        RenderArgs options = RenderArgs.Parse(args);
        if (!DisplayCheck.HasDisplay(Environment.GetEnvironmentVariable))
        {
            Console.Error.WriteLine(DisplayCheck.NoDisplayMessage);
            return 1;
        }
        string data = Directory.CreateTempSubdirectory("feverboard-bench-").FullName;
        try
        {
            return RunInWindow(options, data);
        }
        finally
        {
            // Runs after RunInWindow has disposed the launch and the engine, which were given this
            // folder to use.
            Directory.Delete(data, recursive: true);
        }
    }

    private static int RunInWindow(RenderArgs options, string dataDirectory)
    {
        // Declared outside the try block, so it is disposed after the window closes, unlike the
        // renderers below.
        using var engine = new Engine(options.Seed);
        engine.Log.WriteToConsole = false;
        // Raised by the listener below and read at the end: a run that logged an error still
        // prints its figures but exits with 1.
        int errors = 0;
        using IDisposable listening = engine.Log.Listen((level, line) =>
        {
            if (level == Platform.Diagnostics.LogLevel.Error)
            {
                errors++;
                Console.Error.WriteLine(line);
            }
        });
        RaylibLog.Install(engine.Log);
        // As the window sets them, so that both sides pay for the same framebuffer.
        Raylib.SetConfigFlags(options.Quality == RenderQuality.High ? ConfigFlags.Msaa4xHint : 0);
        Raylib.InitWindow(Width, Height, "FeverBoard render benchmark");
        // Checked ahead of the try block, so CloseWindow is not called for a window that never
        // opened.
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine(DisplayCheck.NoDisplayMessage);
            return 1;
        }
        RaylibLog.WindowOpened();
        try
        {
            string content = AppOptions.DefaultContentDirectory;
            // The option counts levels from 1 and the field from 0, so --level 3 stores 2. Without
            // the option Level is 0 and the field gets -1.
            GlobalData.g_ChosenLevel = options.Level - 1;
            using GameLaunch launch = new GameLaunch(engine) { ContentDirectory = content, DataDirectory = dataDirectory, Scene = options.Scene, ChecksAllContent = true }.Start();
            // The using declarations from here on belong to the try block, so they are disposed in
            // reverse order before the finally block closes the window. GPU resources need the
            // window's graphics context to be released, so moving them out of this block would
            // break that.
            using var fonts = new FontLibrary(engine.Log, content);
            using var renderer = new SceneRenderer(engine.Log, fonts) { ShadowsOn = options.Quality == RenderQuality.High, DetailOn = options.Quality == RenderQuality.High };
            using var ui = new UiRenderer(engine.Log, fonts, content);
            int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
            PixelRect viewport = LetterBox.Fit(w, h);
            // The engine gets the size of the letterboxed viewport, not of the whole window, to
            // match the rectangle that Game draws into.
            engine.Screen.Width = viewport.Width;
            engine.Screen.Height = viewport.Height;
            engine.Input.Source = options.Pointer(engine);
            // Draws the engine's current state without advancing it: the scene first, then the
            // widgets over it. The same function serves the lead-in, the screenshot and the timed
            // frames.
            void Game()
            {
                renderer.Draw(engine, viewport, w, h);
                ui.Draw(engine, viewport.ToVector4());
            }

            // Play into the scene with the window's own drawing, so that what is frozen is a frame a player sees.
            engine.Render = Game;
            // Each pass advances the game by a fixed sixtieth of a second however long it really
            // takes, so the default lead of 240 frames is 4 seconds of play.
            for (int i = 0; i < options.Lead; i++)
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Raylib_cs.Color.Black);
                engine.Frame(1f / 60f);
                Raylib.EndDrawing();
            }
            // Frame is not called on the engine after this point. That keeps the state frozen, so
            // the capture, the screenshots and the timed draws all show the same moment.
            engine.Render = null;

            var dump = new FrameDump();
            renderer.Capture(engine, viewport, dump);
            var widgets = new List<WidgetDraw>();
            // While a list is set here, the draw below adds its widgets to it for the bare side to
            // replay. It is cleared straight afterwards so that the timed draws do not record.
            ui.Recording = widgets;
            Raylib.BeginDrawing();
            ui.Draw(engine, viewport.ToVector4());
            Raylib.EndDrawing();
            ui.Recording = null;
            using var bare = new BareFrame(dump, widgets, fonts.Default, viewport, w, h);
            // The level's scenery, to leave out of the other side's frames where it is the control.
            List<MeshRenderer> scenery = engine.FindObjectsOfType<MeshRenderer>().FindAll(r => r.Transform.Parent?.SceneObject.Name == "Scenery");
            // The control for --scenery. Switching the renderers off and on happens inside the
            // timed draw, so its small cost counts towards this side. They must be on again before
            // it returns, because the next Game frame draws the same objects.
            void Plain()
            {
                foreach (MeshRenderer r in scenery)
                {
                    r.Enabled = false;
                }
                Game();
                foreach (MeshRenderer r in scenery)
                {
                    r.Enabled = true;
                }
            }
            Console.WriteLine($"Scene {options.Scene} after {options.Lead} frames of play, quality {options.Quality.ToString().ToLowerInvariant()} (shadows {(dump.Shadows ? "on" : "off")}), {w}x{h} window: {bare.Counts}.");

            if (options.DumpFile is { } file)
            {
                // StartBenchmark runs this benchmark as a child process to get this file, then
                // hands it to BareStart to draw.
                FrameDumpFile.Write(file, dump, widgets);
                Console.WriteLine($"Dumped the frame to {file}.");
            }
            if (options.ShotsDirectory is { } shots)
            {
                Directory.CreateDirectory(shots);
                Shot(Game, Path.Join(shots, "render-game.png"), w, h);
                // The second picture is of the bare program even with --scenery, where the timed
                // side is Plain instead.
                Shot(bare.DrawFrame, Path.Join(shots, "render-bare.png"), w, h);
            }

            // Made once: a method group turned into a delegate at each call would allocate in the measured loop.
            Action gameFrame = Game;
            Action bareFrame = options.AgainstPlain ? Plain : bare.DrawFrame;
            // The sample arrays are sized for exactly the measured frames, so recording needs no
            // allocation inside the loop.
            var game = new Samples(options.Frames);
            var floor = new Samples(options.Frames);
            for (int i = 0; i < options.Warmup; i++)
            {
                Frame(gameFrame, null);
                Frame(bareFrame, null);
            }
            // Counts this thread only, and covers both sides of the loop together. The second
            // reading is taken before the report is built, since formatting its strings allocates.
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < options.Frames; i++)
            {
                // A-B then B-A: whichever side goes second in a pair inherits the first's queued GPU work.
                if (i % 2 == 0)
                {
                    Frame(gameFrame, game);
                    Frame(bareFrame, floor);
                }
                else
                {
                    Frame(bareFrame, floor);
                    Frame(gameFrame, game);
                }
            }
            allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
            Console.WriteLine($"{options.Warmup} warm-up and {options.Frames} measured frames of each, interleaved.");
            Console.WriteLine(game.Line("game renderer"));
            Console.WriteLine(floor.Line(options.AgainstPlain ? $"no scenery ({scenery.Count} renderers left out)" : "bare raylib  "));
            // These are ratios of each side's own percentiles, not percentiles of per-pair ratios.
            // Medians of 1.2 ms and 0.8 ms give 1.500, and a figure above 1 means the game's
            // renderer is the slower.
            Console.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"ratio game/{(options.AgainstPlain ? "no scenery" : "bare")}: CPU median {game.Cpu(0.5) / floor.Cpu(0.5):F3}, p99 {game.Cpu(0.99) / floor.Cpu(0.99):F3}; whole frame median {game.Whole(0.5) / floor.Whole(0.5):F3}, p99 {game.Whole(0.99) / floor.Whole(0.99):F3}; {allocated} managed bytes allocated while measuring"));
            return errors == 0 ? 0 : 1;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>One window frame of <paramref name="draw"/>: CPU up to the buffer swap, and with it.</summary>
    private static void Frame(Action draw, Samples? samples)
    {
        long start = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        draw();
        // Taken before EndDrawing, which submits what raylib still holds in its batch and swaps
        // the buffers. That work shows up in the whole-frame time but not in the CPU time.
        long cpu = Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        long end = Stopwatch.GetTimestamp();
        samples?.Add(cpu - start, end - start);
    }

    private static void Shot(Action draw, string path, int w, int h)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        draw();
        // The picture is read before EndDrawing, while the frame just drawn has not yet been
        // swapped away.
        if (ScreenshotFile.SaveScreen(path, w, h) is { } problem)
        {
            Console.Error.WriteLine(problem);
        }
        Raylib.EndDrawing();
        Console.WriteLine($"Saved {path}.");
    }

    /// <summary>Per-frame times of one side; sorted when read.</summary>
    private sealed class Samples(int capacity)
    {
        private readonly double[] _cpu = new double[capacity];
        private readonly double[] _whole = new double[capacity];
        /// <summary>
        /// Entries from this index on are unused zeros, so sorting and percentiles must stop here
        /// or they would pull the results down.
        /// </summary>
        private int _count;
        private bool _sorted;

        public void Add(long cpuTicks, long wholeTicks)
        {
            // Stopwatch ticks become milliseconds: at 10,000,000 ticks a second, 25,000 ticks are
            // 2.5 ms.
            _cpu[_count] = cpuTicks * 1000.0 / Stopwatch.Frequency;
            _whole[_count] = wholeTicks * 1000.0 / Stopwatch.Frequency;
            _count++;
            _sorted = false;
        }

        public double Cpu(double fraction) => Percentile(_cpu, fraction);

        public double Whole(double fraction) => Percentile(_whole, fraction);

        public string Line(string label) => string.Create(
            CultureInfo.InvariantCulture,
            $"{label}: CPU median {Cpu(0.5):F3} ms, p99 {Cpu(0.99):F3} ms; whole frame (with the swap) median {Whole(0.5):F3} ms, p99 {Whole(0.99):F3} ms");

        /// <summary>
        /// Sorts both arrays in place on the first read, since one flag covers the two. They are
        /// sorted independently, so afterwards an index no longer pairs the CPU and whole times of
        /// one frame. A later Add clears the flag, and the next read sorts again.
        /// </summary>
        private double Percentile(double[] values, double fraction)
        {
            if (!_sorted)
            {
                Array.Sort(_cpu, 0, _count);
                Array.Sort(_whole, 0, _count);
                _sorted = true;
            }
            return FrameStats.Percentile(values.AsSpan(0, _count), fraction);
        }
    }

    /// <summary>The render benchmark's arguments.</summary>
    private sealed record RenderArgs(string Scene, int Frames, int Lead, int Warmup, int Seed, string? InputScript, float? Autoplay, RenderQuality Quality, string? ShotsDirectory, string? DumpFile, int Level, bool AgainstPlain)
    {
        /// <summary>
        /// Options may come in any order, and a repeated one overrides the earlier. Whatever
        /// matches no option is positional: the first is the scene, the second the frame count, so
        /// "2 500 --lead 60" gives scene 2, 500 frames and a lead of 60.
        /// </summary>
        public static RenderArgs Parse(IReadOnlyList<string> args)
        {
            var positional = new List<string>();
            int lead = 240, warmup = 3000, seed = 1, level = 0;
            bool againstPlain = false;
            string? script = null, shots = null, dumpFile = null;
            float? autoplay = null;
            RenderQuality quality = RenderQuality.High;
            for (int i = 0; i < args.Count; i++)
            {
                switch (args[i])
                {
                    case "--lead":
                        // The increment steps over the option's value, so that the loop does not
                        // read it again as a positional argument.
                        lead = FrameTimer.CountArg(args, ++i, 0, "--lead");
                        break;
                    case "--warmup":
                        warmup = FrameTimer.CountArg(args, ++i, 0, "--warmup");
                        break;
                    case "--seed":
                        seed = FrameTimer.CountArg(args, ++i, 0, "--seed");
                        break;
                    case "--input-script":
                        script = Value(args, ++i, "--input-script");
                        break;
                    case "--shots":
                        shots = Value(args, ++i, "--shots");
                        break;
                    case "--autoplay":
                        // Value has already advanced the index and checked it, so the message can
                        // quote args[i] as the rejected text. The range pattern also turns down
                        // NaN, which fails both comparisons.
                        autoplay = float.TryParse(Value(args, ++i, "--autoplay"), NumberStyles.Float, CultureInfo.InvariantCulture, out float skill) && skill is >= 0f and <= 1f
                            ? skill
                            : throw new ArgumentException($"--autoplay takes a skill from 0 to 1, not '{args[i]}'.");
                        break;
                    case "--level":
                        level = FrameTimer.CountArg(args, ++i, 1, "--level");
                        break;
                    case "--scenery":
                        againstPlain = true;
                        break;
                    case "--dump":
                        dumpFile = Value(args, ++i, "--dump");
                        break;
                    case "--quality":
                        quality = Value(args, ++i, "--quality") switch
                        {
                            "high" => RenderQuality.High,
                            "low" => RenderQuality.Low,
                            string other => throw new ArgumentException($"--quality takes low or high, not '{other}'."),
                        };
                        break;
                    default:
                        positional.Add(args[i]);
                        break;
                }
            }
            string scene = positional.Count > 0 ? positional[0] : "1";
            int frames = FrameTimer.CountArg(positional, 1, 2000, "FRAMES");
            if (script is not null && autoplay is not null)
            {
                throw new ArgumentException("--input-script and --autoplay both drive the pointer; give one of them.");
            }
            return new RenderArgs(scene, frames, lead, warmup, seed, script, autoplay, quality, shots, dumpFile, level, againstPlain);
        }

        /// <summary>
        /// Called once the window is open and the launch has started, because the autopilot needs
        /// the engine. A script that cannot be loaded therefore throws from inside the window's try
        /// block, which still closes the window. Parse has ruled out a script and a skill together,
        /// so the order of the tests hides neither.
        /// </summary>
        public IPointerSource Pointer(Engine engine)
        {
            if (Autoplay is { } skill)
            {
                return new CAutopilot(engine, skill);
            }
            if (InputScript is null)
            {
                // A press on the ready screen at frame 20, as a player starts a level.
                return new ScriptedPointer().Press(20, new Vector2(Width / 2f, 125f)).Release(26, new Vector2(Width / 2f, 125f));
            }
            if (!PointerScripts.TryLoad(InputScript, out ScriptedPointer? pointer, out string? problem))
            {
                throw new ArgumentException(problem);
            }
            return pointer;
        }

        /// <summary>
        /// Takes the next argument as it stands, even one that looks like an option: "--dump
        /// --scenery" dumps to a file named --scenery. Only running out of arguments throws.
        /// </summary>
        private static string Value(IReadOnlyList<string> args, int index, string name) =>
            index < args.Count ? args[index] : throw new ArgumentException($"{name} needs a value.");
    }
}
