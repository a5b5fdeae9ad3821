using FeverBoard.Game.Core;
using FeverBoard.Platform.Hosting;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.Scenes.Files;
using FeverBoard.Platform.Sdk;
using FeverBoard.Platform.Storage;

namespace FeverBoard.Desktop;

/// <summary>Everything the headless run and the window share: services, content, the first scene, and the error report.</summary>
internal static class GameStartup
{
    /// <summary>Installs services and content into <paramref name="engine"/> and loads the scene <paramref name="options"/> name.</summary>
    /// <exception cref="ContentFolderMissingException">The content folder does not exist.</exception>
    /// <exception cref="SceneFileException">A content file is malformed.</exception>
    /// <exception cref="StartupException">No such start scene, or the data folder cannot be used.</exception>
    public static void Start(Engine engine, AppOptions options)
    {
        if (!Directory.Exists(options.ContentDirectory))
        {
            throw new ContentFolderMissingException(options.ContentDirectory);
        }
        try
        {
            GameServices.Install(engine, options.DataDirectory, SdkSettings.FromEnvironment());
        }
        catch (Exception e) when (e is ArgumentException or IOException or UnauthorizedAccessException)
        {
            throw new StartupException($"The data folder '{options.DataDirectory ?? DataDirectory.Default()}' cannot be used: {e.Message}", e);
        }
        engine.Log.Info($"Random seed {options.Seed}.");
        // Every scene and template is checked now, so a malformed file stops the start rather than a later level.
        SceneFileLoader.Attach(engine, options.ContentDirectory, GameTypes.Registry()).CheckAll();
        string scene = options.Scene ?? "0";
        if (int.TryParse(scene, out int index))
        {
            if (index < 0 || index >= engine.BuildList.Indexed.Count)
            {
                throw new StartupException($"There is no scene at build index {index}: the build list has {engine.BuildList.Indexed.Count}.");
            }
            engine.LoadSceneNow(index);
        }
        else
        {
            if (!engine.BuildList.TryFind(scene, out _, out _))
            {
                throw new StartupException($"There is no scene named '{scene}' in the build list.");
            }
            engine.LoadSceneNow(scene);
        }
    }

    /// <summary>
    /// The exit code of a run that ended with <paramref name="code"/>: a run in which a component failed to set up
    /// is not a success, though it went on; one sentence on stderr says why.
    /// </summary>
    public static int Outcome(Engine engine, int code)
    {
        if (code != ExitCodes.Ok || engine.SetupFailures == 0)
        {
            return code;
        }
        Console.Error.WriteLine($"{engine.SetupFailures} component(s) failed to set up; the first: {engine.FirstSetupFailure}");
        return ExitCodes.SetupFailed;
    }

    /// <summary>Runs <paramref name="run"/>, turning start-up and content errors into one sentence on stderr and an exit code.</summary>
    public static int Guarded(Func<int> run)
    {
        try
        {
            return run();
        }
        catch (SceneFileException e)
        {
            Console.Error.WriteLine(e.Message);
            return ExitCodes.BadContent;
        }
        catch (ContentFolderMissingException e)
        {
            Console.Error.WriteLine(e.Message);
            return ExitCodes.BadContent;
        }
        catch (StartupException e)
        {
            // Only start-up problems become one sentence: a fault inside a frame keeps its stack trace.
            Console.Error.WriteLine(e.Message);
            return ExitCodes.Failure;
        }
    }
}

/// <summary>The content folder given (or shipped beside the executable) does not exist.</summary>
internal sealed class ContentFolderMissingException(string directory)
    : Exception($"The content folder {directory} does not exist; pass --content DIR or run from a build that ships it.");

/// <summary>The game cannot start as asked: no such start scene, or an unusable data folder.</summary>
internal sealed class StartupException(string message, Exception? inner = null) : Exception(message, inner);
