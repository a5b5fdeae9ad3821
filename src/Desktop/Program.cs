using System.CommandLine;
using FeverBoard.Desktop.Window;

namespace FeverBoard.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        var headless = new Option<bool>("--headless") { Description = "Run without a window, on a manual clock of 1/60 s frames." };
        var frames = new Option<int?>("--frames") { Description = $"Frames to run, then exit (headless default {AppOptions.DefaultHeadlessFrames}).", HelpName = "N" };
        var scene = new Option<string?>("--scene") { Description = "Scene to start in, by build index or name (default 0, the boot scene).", HelpName = "INDEX|NAME" };
        var content = new Option<string>("--content")
        {
            Description = "The content folder (default: the one beside the executable).",
            HelpName = "DIR",
            DefaultValueFactory = _ => AppOptions.DefaultContentDirectory,
        };
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for preferences and the log (default: the user's data folder).", HelpName = "DIR" };
        var seed = new Option<int?>("--seed") { Description = "Seed of the game's random source (default: a fresh one, logged).", HelpName = "N" };
        var screenshot = new Option<string?>("--screenshot") { Description = "Save the frame given by --frames as a PNG at PATH, then exit (window only).", HelpName = "PATH" };
        var inputScript = new Option<string?>("--input-script") { Description = "Replay a pointer script (JSON actions by frame) instead of the mouse.", HelpName = "FILE" };
        var window = new Option<string?>("--window") { Description = "Window size in pixels (default 540x1170).", HelpName = "WxH" };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start the window in fullscreen (F11 toggles it)." };
        window.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<string?>() is { } text && !WindowSize.TryParse(text, out _, out _))
            {
                r.AddError($"--window must be WIDTHxHEIGHT in pixels, e.g. 540x1170, not '{text}'.");
            }
        });
        frames.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<int?>() is < 0)
            {
                r.AddError("--frames must be 0 or more.");
            }
        });

        var autoplay = new Option<float?>("--autoplay")
        {
            Description = "Let the autopilot play through the pointer, at SKILL from 0 to 1 (default 1).",
            HelpName = "SKILL",
            Arity = ArgumentArity.ZeroOrOne,
            CustomParser = r => r.Tokens.Count == 0 ? 1f : AutoplaySkill.Parse(r, r.Tokens[0].Value),
        };

        var validateContent = new Option<string>("--content")
        {
            Description = "The content folder to check (default: the one beside the executable).",
            HelpName = "DIR",
            DefaultValueFactory = _ => AppOptions.DefaultContentDirectory,
        };
        var validate = new Command("validate", "Check every level for what would break it for a player; exit 1 on any problem.") { validateContent };
        validate.SetAction(parsed => ValidateCommand.Run(parsed.GetValue(validateContent)!, Console.Out, Console.Error));

        var root = new RootCommand("FeverBoard: a one-finger arcade skateboard game.")
        {
            headless, frames, scene, content, dataDir, seed, screenshot, inputScript, window, fullscreen, autoplay, validate,
        };
        root.SetAction(parsed =>
        {
            var options = new AppOptions(
                parsed.GetValue(headless),
                parsed.GetValue(frames),
                parsed.GetValue(scene),
                parsed.GetValue(content)!,
                parsed.GetValue(dataDir),
                parsed.GetValue(seed) ?? System.Random.Shared.Next(),
                parsed.GetValue(screenshot))
            {
                InputScript = parsed.GetValue(inputScript),
                Autoplay = parsed.GetValue(autoplay),
                Fullscreen = parsed.GetValue(fullscreen),
            };
            if (parsed.GetValue(window) is { } size && WindowSize.TryParse(size, out int w, out int h))
            {
                options = options with { WindowWidth = w, WindowHeight = h };
            }
            return options.Headless ? HeadlessRun.Run(options) : WindowEntry.Run(options);
        });
        return root.Parse(args).Invoke();
    }
}
