using FeverBoard.Game.Core;
using FeverBoard.Platform.Diagnostics;
using FeverBoard.Platform.Hosting;
using FeverBoard.Game.Tests.UI;
using FeverBoard.Game.Launch;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.Scenes.Files;
using FeverBoard.Platform.Sdk;
using FeverBoard.Platform.Storage;

namespace FeverBoard.Game.Tests.Core;

/// <summary>
/// A headless game with the build list Boot, two game scenes and "test", scenes filled by code, a preferences store
/// in a fresh folder and the local SDK stand-ins. It resets the class-wide records so that no test sees another's.
/// </summary>
internal sealed class FlowHost : IDisposable, ISceneBuilder
{
    public static readonly BuildList Builds = new(
        [new("Boot", "scenes/Boot.json"), new("GameScene1", "scenes/GameScene1.json"), new("GameScene2", "scenes/GameScene2.json")],
        [new("test", "scenes/test.json")]);

    private readonly Dictionary<string, Action<Engine>> _scenes = [];

    public FlowHost()
    {
        DataDirectory = Directory.CreateTempSubdirectory("feverboard-flow-").FullName;
        Host = new HeadlessHost(seed: 1, sceneBuilder: this, buildList: Builds);
        Engine.Log.Listen((level, line) => Lines.Add((level, line)));
        // Launched as every host launches the game, so the flow runs on what the game runs on; the scenes are this
        // host's own until shipped content is attached.
        GameServices services = new GameLaunch(Engine) { DataDirectory = DataDirectory, ShowsDebugTools = true }.Start().Services!;
        Social = services.Social;
        Analytics = services.Analytics;
    }

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public string DataDirectory { get; }

    public PreferencesStore Store => Engine.Preferences!;

    public LocalSocialSdk Social { get; }

    public LocalAnalyticsSdk Analytics { get; }

    public List<(LogLevel Level, string Line)> Lines { get; } = [];

    public IEnumerable<string> Warnings => Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Line);

    /// <summary>What the scene called <paramref name="name"/> holds; an unset scene loads empty.</summary>
    public void Scene(string name, Action<Engine> build) => _scenes[name] = build;

    /// <summary>Reads the scenes from the shipped content/ folder, with the game's component types, on the game's own screen.</summary>
    public void AttachShippedContent() => GameLaunch.AttachContent(Engine, ContentFolder.Find());

    /// <summary>Loads the boot scene and runs the frames it takes to hand over to the first game scene.</summary>
    public void BootToFirstGameScene()
    {
        Engine.LoadSceneNow(0);
        Host.Run(3);
        Assert.Equal(1, Engine.ActiveScene.BuildIndex);
    }

    /// <summary>What the store's file holds under <paramref name="key"/>, read back from the disk by a store of its own.</summary>
    public string StoredOnDisk(string key) => new PreferencesStore(DataDirectory, _ => { }).GetString(key);

    /// <summary>The next launch of the game: the class-wide records start afresh and the store is opened from its file.</summary>
    public void Relaunch()
    {
        GameLaunch.ResetRecords();
        OpenStore();
    }

    /// <summary>Opens the store afresh from its file, as the next launch of the game would.</summary>
    public void OpenStore() => Engine.Preferences = new PreferencesStore(DataDirectory, line => Engine.Log.Warning(line));

    public void Build(Engine engine, Scene scene, BuildEntry entry)
    {
        if (_scenes.TryGetValue(entry.Name, out Action<Engine>? build))
        {
            build(engine);
        }
    }

    public void Dispose()
    {
        Host.Dispose();
        Directory.Delete(DataDirectory, recursive: true);
    }
}
