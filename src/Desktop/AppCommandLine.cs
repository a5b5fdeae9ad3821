/*
 * Turns the raw arguments into one of four outcomes: help or version text, the validate check, the
 * make-level command, or a start of the game through the callback handed to Run. Run builds a
 * fresh set of option definitions, parses with them, and passes that same set on, because values
 * are looked up by option object and not by name. Problems gather as sentences in a list, and
 * nothing is started while the list holds any. Read turns the game's options into an AppOptions or
 * null, while RunMakeLevel does the same job for its subcommand with a list of its own.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;
using System.Globalization;
using FeverBoard.Desktop.Window;

namespace FeverBoard.Desktop;

/// <summary>
/// Reads the command line into <see cref="AppOptions"/>. Every value the game cannot use, and every pair of options
/// that cannot go together, is refused with one sentence on standard error naming the option and what it takes, and
/// exit code 1; the options' values are read here rather than by the parser library, whose own messages name .NET
/// types and end in a stack trace.
/// </summary>
internal static class AppCommandLine
{
    /// <summary>
    /// These phrases finish two kinds of sentence, a refused value ("--frames takes ..., not 'x'.")
    /// and a missing one ("--frames needs a value: ..."), so each has to read well after both
    /// "takes" and a colon.
    /// </summary>
    public const string FramesTakes = "a whole number of frames from 0 to 2147483647 (0 runs until the window is closed)";
    public const string SeedTakes = "a whole number from -2147483648 to 2147483647";
    public const string WindowTakes = "WIDTHxHEIGHT in pixels, e.g. 540x1170";
    public const string QualityTakes = "low or high";

    /// <summary>
    /// Parses <paramref name="args"/>; writes help or the version to <paramref name="output"/>, or the problems to
    /// <paramref name="error"/>; otherwise hands the options to <paramref name="start"/>. Returns the exit code.
    /// </summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error, Func<AppOptions, int> start)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        ArgumentNullException.ThrowIfNull(start);
        var o = new Definitions();
        // Parsing does not throw on bad input: stray words and errors are kept in the result, and
        // the steps below turn them into sentences.
        ParseResult parsed = o.Root.Parse(args);
        // Help and version are looked for before any problem is, so a command line that also holds
        // a mistake still gets its help text.
        if (parsed.GetResult(o.Help) is not null || parsed.GetResult(o.Version) is not null)
        {
            // The caller's writers go in with the configuration, so the text lands there and not
            // straight on the console.
            return parsed.Invoke(new InvocationConfiguration { Output = output, Error = error });
        }
        var problems = new List<string>();
        // This looks at the raw arguments, since the parse result has already swallowed the next
        // option as a value. It returns at once, without the other complaints, because those may
        // only be consequences of the same slip.
        if (FirstOptionWithoutValue(o.Root, args) is { } bare)
        {
            // The parser would take the next option for this one's value, and then what follows for a stray word.
            error.WriteLine(NeedsValue(bare));
            return ExitCodes.Failure;
        }
        foreach (string token in parsed.UnmatchedTokens)
        {
            // Each stray word gets its own sentence; a word typed twice yields the same sentence
            // twice, which the Distinct below folds into one.
            problems.Add($"'{token}' is not an option of feverboard; run it with --help to list them.");
        }
        foreach (ParseError e in parsed.Errors)
        {
            // An error tied to an option is always worth a sentence. Any other one is passed on
            // only when there were no stray words, because the loop above has already reported
            // those and the parser's message would tell of the same word again.
            if (e.SymbolResult is OptionResult || parsed.UnmatchedTokens.Count == 0)
            {
                problems.Add(Describe(e));
            }
        }
        // The subcommand is recognised by comparing with the very Command object that was parsed
        // with. Both subcommands return from here, so the game's options are read only when
        // neither was named.
        if (problems.Count == 0 && parsed.CommandResult.Command == o.Validate)
        {
            return ValidateCommand.Run(parsed.GetValue(o.ValidateContent) ?? AppOptions.DefaultContentDirectory, output, error);
        }
        if (problems.Count == 0 && parsed.CommandResult.Command == o.MakeLevel)
        {
            return RunMakeLevel(parsed, o, output, error);
        }
        if (problems.Count == 0)
        {
            // Read adds to this same list, so what it refuses is printed by the loop below along
            // with nothing else: the list was empty on the way in.
            AppOptions? options = Read(parsed, o, args, problems);
            if (options is not null && problems.Count == 0)
            {
                // The callback's result becomes the exit code unchanged.
                return start(options);
            }
        }
        foreach (string p in problems.Distinct(StringComparer.Ordinal))
        {
            error.WriteLine(p);
        }
        return ExitCodes.Failure;
    }

    /// <summary>
    /// Works in two stages, each of which ends in null if it found problems: first every value is
    /// read by itself, then the combinations are checked. All bad values are thus told in one go,
    /// and the caller has to print the list when it gets null.
    /// </summary>
    private static AppOptions? Read(ParseResult parsed, Definitions o, IReadOnlyList<string> args, List<string> problems)
    {
        int? frames = null;
        // An absent option gives null, and frames then stays null. That is kept apart from 0,
        // which was asked for and means no limit, and the checks further down treat the two
        // differently.
        if (parsed.GetValue(o.Frames) is { } framesText)
        {
            // Without a sign allowed, "-1", "1.5" and " 5" all fail, and so does 2147483648, which
            // overflows an int; each ends in the same refusal.
            if (TryReadWhole(framesText, allowSign: false, out int n))
            {
                frames = n;
            }
            else
            {
                problems.Add($"--frames takes {FramesTakes}, not '{framesText}'.");
            }
        }
        // Stays null until the options are built, so that the --replay check can tell a seed that
        // was given from one that was not.
        int? seed = null;
        if (parsed.GetValue(o.Seed) is { } seedText)
        {
            if (TryReadWhole(seedText, allowSign: true, out int n))
            {
                seed = n;
            }
            else
            {
                problems.Add($"--seed takes {SeedTakes}, not '{seedText}'.");
            }
        }
        int? width = null;
        int? height = null;
        if (parsed.GetValue(o.Window) is { } sizeText)
        {
            // Width and height are set together or not at all, so one is never null without the
            // other.
            switch (WindowSize.Parse(sizeText, out int w, out int h))
            {
                case WindowSize.Reading.Valid:
                    (width, height) = (w, h);
                    break;
                // A size that is well formed but unusable is told the permitted range, while text
                // that is no size at all is told the expected form.
                case WindowSize.Reading.OutOfRange:
                    problems.Add($"--window {sizeText} is out of range: {WindowSize.RangeText}.");
                    break;
                default:
                    problems.Add($"--window takes {WindowTakes}, not '{sizeText}'.");
                    break;
            }
        }
        int? monitor = null;
        if (parsed.GetValue(o.Monitor) is { } monitorText)
        {
            // The upper bound is tested after the parse has succeeded, so 63 is taken and 64 gets
            // the same sentence as "abc".
            if (TryReadWhole(monitorText, allowSign: false, out int n) && n < 64)
            {
                monitor = n;
            }
            else
            {
                problems.Add($"--monitor takes the number of a monitor from 0 (the first) to 63, not '{monitorText}'.");
            }
        }
        RenderQuality quality = RenderQuality.High;
        if (parsed.GetValue(o.Quality) is { } qualityText)
        {
            // Upper-casing with the invariant culture accepts "Low" or "HIGH" under any system
            // language; a Turkish one would otherwise turn the i of "high" into a dotted capital
            // that matches no case.
            switch (qualityText.ToUpperInvariant())
            {
                case "LOW":
                    quality = RenderQuality.Low;
                    break;
                // Nothing to set: high is already the starting value.
                case "HIGH":
                    break;
                default:
                    problems.Add($"--quality takes {QualityTakes}, not '{qualityText}'.");
                    break;
            }
        }
        float? autoplay = null;
        // The result is asked for and not the value, because --autoplay may stand alone: its value
        // is then null, just as when the option is absent, and only the result shows that it was
        // given. No token means no skill was named, and null is handed on for that.
        if (parsed.GetResult(o.Autoplay) is { } autoplayResult)
        {
            autoplay = AutoplaySkill.Read(autoplayResult.Tokens.Count == 0 ? null : autoplayResult.Tokens[0].Value, problems);
            if (parsed.GetValue(o.InputScript) is not null)
            {
                problems.Add("--autoplay and --input-script both drive the pointer: give one of them.");
            }
        }
        // The combinations below need readable values. With "--frames x --screenshot a.png",
        // frames is null here, and going on would claim that --frames was missing when it was only
        // wrong.
        if (problems.Count > 0)
        {
            return null;
        }

        bool headless = parsed.GetValue(o.Headless);
        string? screenshot = parsed.GetValue(o.Screenshot);
        // One chain, so at most one of these sentences is added. The order matters: a headless run
        // with a screenshot is told about the window first, since adding --frames would not help
        // it.
        if (headless && screenshot is not null)
        {
            // Nothing is drawn without the window; exiting 0 without the picture would pass for a success.
            problems.Add("--screenshot needs the window: a --headless run draws nothing to save.");
        }
        else if (screenshot is not null && frames is null)
        {
            // A missing count and a count of 0 get separate sentences, as the second needs to
            // explain why a number that was given does not serve.
            problems.Add("--screenshot needs --frames N (1 or more), the frame to save.");
        }
        else if (screenshot is not null && frames == 0)
        {
            problems.Add("--screenshot needs --frames 1 or more, the frame to save: --frames 0 runs until the window is closed.");
        }
        else if (headless && parsed.GetValue(o.FrameLog) is not null)
        {
            // The log holds the window's frame phases; a headless run has none of them to write.
            problems.Add("--frame-log needs the window: a --headless run draws no frames to log.");
        }
        else if (headless && frames == 0)
        {
            // Only an explicit 0 is refused. A headless run without --frames passes with null, and
            // the help text names the default it runs for.
            problems.Add("--frames 0 runs until the window is closed, and a --headless run has no window: give it 1 or more frames.");
        }
        string? audioOut = parsed.GetValue(o.AudioOut);
        // Only the ending is checked, in any letter case; whether the path can be written is not
        // tested here.
        if (audioOut is not null && !audioOut.EndsWith(".wav", StringComparison.OrdinalIgnoreCase))
        {
            problems.Add($"--audio-out writes a WAV file: give a path ending in .wav, not '{audioOut}'.");
        }
        string? replay = parsed.GetValue(o.Replay);
        if (replay is not null)
        {
            // The file holds the run's own seed, start scene and pointer; a second source of any of them would
            // play another run than the one recorded.
            foreach ((string name, bool given) in new[] { ("--seed", seed is not null), ("--scene", parsed.GetValue(o.Scene) is not null), ("--input-script", parsed.GetValue(o.InputScript) is not null), ("--pad-script", parsed.GetValue(o.PadScript) is not null), ("--autoplay", autoplay is not null), ("--record", parsed.GetValue(o.Record) is not null) })
            {
                // Every clash adds a sentence of its own, so --replay with both --seed and --scene
                // prints two lines. A new option that supplies the seed, the scene or the input
                // belongs in the list above.
                if (given)
                {
                    problems.Add($"--replay plays the seed, start scene and pointer of its file, so it cannot go with {name}.");
                }
            }
        }
        if (problems.Count > 0)
        {
            return null;
        }

        // Reached only with an empty problem list. A seed that was not given is drawn here, from 0
        // upwards, whereas --seed also takes negative numbers. The raw arguments are copied, so a
        // later change to the caller's list does not reach the options.
        return new AppOptions(
            headless,
            frames,
            parsed.GetValue(o.Scene),
            parsed.GetValue(o.Content) ?? AppOptions.DefaultContentDirectory,
            parsed.GetValue(o.DataDirectory),
            seed ?? System.Random.Shared.Next(),
            screenshot)
        {
            InputScript = parsed.GetValue(o.InputScript),
            WindowWidth = width,
            WindowHeight = height,
            Fullscreen = parsed.GetValue(o.Fullscreen),
            Quality = quality,
            Autoplay = autoplay,
            RecordPath = parsed.GetValue(o.Record),
            ReplayPath = replay,
            HashLogPath = parsed.GetValue(o.HashLog),
            AudioOutPath = audioOut,
            Watch = parsed.GetValue(o.Watch),
            FrameLogPath = parsed.GetValue(o.FrameLog),
            Debug = parsed.GetValue(o.Debug),
            Monitor = monitor,
            PadScript = parsed.GetValue(o.PadScript),
            Arguments = [.. args],
        };
    }

    private static int RunMakeLevel(ParseResult parsed, Definitions o, TextWriter output, TextWriter error)
    {
        var problems = new List<string>();
        // Unlike the game's seed, the default is a constant, so make-level without --seed works
        // from the same seed on each call.
        int seed = Game.Levels.LevelMaker.g_DefaultSeed;
        if (parsed.GetValue(o.MakeSeed) is { } seedText)
        {
            if (TryReadWhole(seedText, allowSign: true, out int n))
            {
                seed = n;
            }
            else
            {
                problems.Add($"--seed takes {SeedTakes}, not '{seedText}'.");
            }
        }
        string content = parsed.GetValue(o.MakeContent) ?? AppOptions.DefaultContentDirectory;
        string? levelText = parsed.GetValue(o.MakeNumber);
        string? rangeText = parsed.GetValue(o.MakeCheck);
        // Counts how many of the two were given and insists on one: neither adds up to 0 and both
        // to 2, and either is refused.
        if ((levelText is null ? 0 : 1) + (rangeText is null ? 0 : 1) != 1)
        {
            problems.Add("make-level takes a level number N, or --check A..B to check a range: give one of them.");
        }
        // The reader is called last in the condition, so it runs only when nothing is wrong yet.
        // When it yields null, the code falls through to the printing loop, which relies on the
        // reader having added its reason to the list.
        if (problems.Count == 0 && levelText is not null && MakeLevelCommand.ReadLevel(levelText, problems) is { } level)
        {
            return MakeLevelCommand.Make(level, seed, output);
        }
        // Cannot run after a level number was refused: only one of the two texts is non-null by
        // now.
        if (problems.Count == 0 && rangeText is not null && MakeLevelCommand.ReadRange(rangeText, problems) is { } range)
        {
            return MakeLevelCommand.Check(range.From, range.To, seed, content, output, error);
        }
        foreach (string p in problems)
        {
            error.WriteLine(p);
        }
        return ExitCodes.Failure;
    }

    /// <summary>Digits only (and a leading minus when <paramref name="allowSign"/>): no fractions, exponents or spaces.</summary>
    private static bool TryReadWhole(string text, bool allowSign, out int value) =>
        int.TryParse(text, allowSign ? NumberStyles.AllowLeadingSign : NumberStyles.None, CultureInfo.InvariantCulture, out value);

    /// <summary>The parser library's own complaints about an option (a missing or repeated value) as our sentences.</summary>
    private static string Describe(ParseError error)
    {
        // The number of value tokens tells the two cases apart. "--seed" at the very end has none
        // and needs a value; "--seed 1 --seed 2" has two and is reported as repeated.
        if (error.SymbolResult is OptionResult { Option: { } option } result)
        {
            return result.Tokens.Count == 0
                ? NeedsValue(option)
                : $"{option.Name} is given more than once; it takes one value, {Takes(option)}.";
        }
        // Errors that belong to no option keep the parser's wording.
        return error.Message;
    }

    private static string NeedsValue(Option option) => $"{option.Name} needs a value: {Takes(option)}.";

    /// <summary>
    /// Chosen by name and not by object, so the --seed and --content of the subcommands share the
    /// phrases of the main ones. An option without a case falls back to its help name, which reads
    /// as "--monitor needs a value: N."; add a case when that says too little.
    /// </summary>
    private static string Takes(Option option) => option.Name switch
    {
        "--frames" => FramesTakes,
        "--seed" => SeedTakes,
        "--window" => WindowTakes,
        "--scene" => "a build index or a scene name",
        "--content" or "--data-dir" => "a folder",
        "--screenshot" => "the path of a .png file",
        "--input-script" => "the path of a pointer script",
        "--quality" => QualityTakes,
        "--autoplay" => AutoplaySkill.Takes,
        "--record" => "the path of the recording to write",
        "--replay" => "the path of a recording",
        "--hash-log" => "the path of the hash log to write",
        "--audio-out" => "the path of the .wav file to write",
        "--frame-log" => "the path of the frame log to write",
        _ => option.HelpName ?? "a value",
    };

    /// <summary>
    /// The first option that must have a value but is followed by another option's name (a plain word, or a negative
    /// seed, is a value), so that it is told what it needs just as when it comes last.
    /// </summary>
    private static Option? FirstOptionWithoutValue(RootCommand root, IReadOnlyList<string> args)
    {
        // Knows the root's options and their aliases only. A token such as "--frames=3" equals no
        // name, so a value joined to its option is never mistaken for a missing one.
        Option? Named(string token) => root.Options.FirstOrDefault(option => option.Name == token || option.Aliases.Contains(token));
        // Stops one short of the end, since the last argument has no follower; a missing value
        // there is reported by the parser and worded by Describe.
        for (int i = 0; i + 1 < args.Count; i++)
        {
            // Requiring exactly one value leaves out the plain switches and --autoplay, which may
            // stand without one. "--frames --headless" returns --frames, while "--seed -5" passes
            // because -5 is no option's name.
            if (Named(args[i]) is { Arity.MinimumNumberOfValues: 1, Arity.MaximumNumberOfValues: 1 } option && Named(args[i + 1]) is not null)
            {
                return option;
            }
        }
        return null;
    }

    /// <summary>What the help adds below the list of options; the README's "Command line" section says the same.</summary>
    public static string HelpNotes()
    {
        string here;
        try
        {
            // Looked up only for display. A failure is caught so that the help, which is what
            // tells such a user about --data-dir, still prints.
            here = Platform.Storage.DataDirectory.Default();
        }
        catch (InvalidOperationException)
        {
            here = "none: this user has no home folder, so pass --data-dir";
        }
        // The exit codes are typed out here and not taken from ExitCodes, so a change there has to
        // be made in this text as well.
        return $"""
            Under dotnet run, the options go after --:
              dotnet run --project src/Desktop -- --headless --frames 120

            Data folder (the preferences file and feverboard.log) unless --data-dir is given:
              Linux and other Unix systems: $XDG_CONFIG_HOME/FeverBoard, by default ~/.config/FeverBoard
              Windows: %APPDATA%\FeverBoard
              macOS: ~/Library/Application Support/FeverBoard
              Here: {here}

            Exit codes:
              0  the run ended: its frames ran, or the window was closed
              1  bad usage, no window could be opened, or the screenshot could not be written
              2  the content folder is missing or a content file is malformed
              3  the run went on, but a component of a scene failed to set up, or threw during play
              4  a --replay parted from its recording: the state after a frame differs from the recorded one
              A fault of the game itself ends the run with a stack trace, which the log keeps too.

            """;
    }

    /// <summary>
    /// Holds the option objects, which double as the keys for reading values. Options with a value
    /// are declared as text, so the parser converts nothing and the checks on form and range stay
    /// in the reading code.
    /// </summary>
    private sealed class Definitions
    {
        public readonly Option<bool> Headless = new("--headless") { Description = "Run without a window, on a manual clock of 1/60 s frames." };

        public readonly Option<string?> Frames = new("--frames")
        {
            Description = $"Run N frames, then exit (default: until the window is closed, headless {AppOptions.DefaultHeadlessFrames}); 0: until the window is closed.",
            HelpName = "N",
        };

        public readonly Option<string?> Scene = new("--scene") { Description = "Scene to start in, by build index or name (default 0, the boot scene).", HelpName = "INDEX|NAME" };
        public readonly Option<string?> Content = new("--content") { Description = "The content folder (default: 'content' beside the executable).", HelpName = "DIR" };
        public readonly Option<string?> DataDirectory = new("--data-dir") { Description = "Folder for the preferences and the log (default: the user's data folder, below).", HelpName = "DIR" };
        public readonly Option<string?> Seed = new("--seed") { Description = "Seed of the game's random source (default: a fresh one, logged).", HelpName = "N" };
        public readonly Option<string?> Screenshot = new("--screenshot") { Description = "Save frame N of --frames N as a PNG at PATH, then exit (window only; the run steps a fixed 1/60 s per frame, so frame N is the same moment on any machine).", HelpName = "PATH" };
        public readonly Option<string?> InputScript = new("--input-script") { Description = "Replay a pointer script (JSON actions by frame or by game time) instead of the mouse.", HelpName = "FILE" };
        public readonly Option<string?> Window = new("--window") { Description = $"Window size in pixels (default 540x1170; {WindowSize.RangeText}).", HelpName = "WxH" };
        public readonly Option<bool> Fullscreen = new("--fullscreen") { Description = "Start the window in fullscreen (F11 toggles it)." };
        public readonly Option<string?> Quality = new("--quality") { Description = "What the window draws: high (default) with shadows and multisampling, low without them, with less scenery and unblurred bars, for weak machines.", HelpName = "low|high" };
        public readonly Option<string?> Record = new("--record") { Description = "Record the run (seed, content hash, frame times, pointer events) into FILE when it ends.", HelpName = "FILE" };
        public readonly Option<string?> Replay = new("--replay") { Description = "Play a recorded run back exactly, checking its state against the recording's (exit 4 where they part); refused when the content differs from the recording's.", HelpName = "FILE" };
        public readonly Option<string?> HashLog = new("--hash-log") { Description = "Write the engine's state hash after every frame into FILE, one 'frame hash' line each.", HelpName = "FILE" };
        public readonly Option<string?> PadScript = new("--pad-script") { Description = "Replay a pad script (JSON button states by frame) instead of the keyboard and pads.", HelpName = "FILE" };

        public readonly Option<string?> Monitor = new("--monitor") { Description = "The monitor fullscreen goes to, from 0 (the first); remembered for the next runs.", HelpName = "N" };

        public readonly Option<bool> Debug = new("--debug") { Description = "Show the developers' DBG button and debug panel." };

        public readonly Option<string?> AudioOut = new("--audio-out") { Description = "Write the run's mixed sound (effects and music at the stored volumes) into FILE as a mono 16-bit 44.1 kHz WAV, at the game's clock, also headless and without an audio device.", HelpName = "FILE" };
        public readonly Option<string?> FrameLog = new("--frame-log") { Description = "Write every frame's CPU time, phases, collections and causes into FILE when the run ends (window only).", HelpName = "FILE" };
        public readonly Option<bool> Watch = new("--watch") { Description = "Watch the content folder: a saved file restarts the level from the new files; a bad one shows its error on screen." };

        /// <summary>
        /// May come with or without a skill, which is why its presence is read from the parse
        /// result.
        /// </summary>
        public readonly Option<string?> Autoplay = new("--autoplay")
        {
            Description = $"Let the autopilot play through the pointer, level after level, at SKILL ({AutoplaySkill.Takes}).",
            HelpName = "SKILL",
            Arity = ArgumentArity.ZeroOrOne,
        };

        /// <summary>
        /// Shares its name with the main --content but is a separate object belonging to validate;
        /// looking up the wrong one would miss what the user typed.
        /// </summary>
        public readonly Option<string?> ValidateContent = new("--content") { Description = "The content folder to check (default: 'content' beside the executable).", HelpName = "DIR" };

        /// <summary>
        /// Optional for the parser because --check can take its place; RunMakeLevel enforces that
        /// one of them is there.
        /// </summary>
        public readonly Argument<string?> MakeNumber = new("N") { Description = "The level to make, 7 or more; its file goes to standard output.", Arity = ArgumentArity.ZeroOrOne };
        public readonly Option<string?> MakeSeed = new("--seed") { Description = "The seed the level is made from (default 1).", HelpName = "S" };
        public readonly Option<string?> MakeCheck = new("--check") { Description = "Make and check levels A to B on every core, and print how they fared.", HelpName = "A..B" };
        public readonly Option<string?> MakeContent = new("--content") { Description = "The content folder the levels are checked in (default: 'content' beside the executable).", HelpName = "DIR" };

        public Definitions()
        {
            // Both subcommands have to exist before the root is built, since its list below
            // includes them. An option declared above is recognised only once it is in one of
            // these lists.
            MakeLevel = new Command("make-level", "Write made level N as a level file, or check a range of made levels.") { MakeNumber, MakeSeed, MakeCheck, MakeContent };
            Validate = new Command("validate", "Check every level for what would break it for a player; exit 1 on any problem.") { ValidateContent };
            Root = new RootCommand("FeverBoard: a one-finger arcade skateboard game.")
            {
                Headless, Frames, Scene, Content, DataDirectory, Seed, Screenshot, InputScript, Window, Fullscreen, Quality, Record, Replay, HashLog, AudioOut, Watch, FrameLog, Debug, PadScript, Monitor, Autoplay, Validate, MakeLevel,
            };
            // The game runs from Run, not from an action; having one keeps the root usable without the subcommand.
            Root.SetAction(static _ => ExitCodes.Ok);
            // The root command brings its own help and version options; they are fetched here so
            // that Run can ask whether either was given. Single throws if the library ever
            // supplies none or several.
            Help = Root.Options.OfType<HelpOption>().Single();
            Version = Root.Options.OfType<VersionOption>().Single();
            // Wraps the library's help action in place of replacing it, so the option list is
            // still generated from the definitions.
            Help.Action = new HelpWithNotes((HelpAction)Help.Action!);
        }

        public RootCommand Root { get; }

        public Command Validate { get; }

        public Command MakeLevel { get; }

        public HelpOption Help { get; }

        public VersionOption Version { get; }
    }

    private sealed class HelpWithNotes(HelpAction inner) : SynchronousCommandLineAction
    {
        /// <summary>
        /// Lets help print even when the rest of the command line has errors.
        /// </summary>
        public override bool ClearsParseErrors => true;

        public override int Invoke(ParseResult parseResult)
        {
            // The generated help comes first and the notes follow on the same writer, the one Run
            // put in the configuration; the exit code is the inner action's.
            int code = inner.Invoke(parseResult);
            parseResult.InvocationConfiguration.Output.Write(HelpNotes());
            return code;
        }
    }
}
