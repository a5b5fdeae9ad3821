using FeverBoard.Platform.Input;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.Scenes.Files;
using FeverBoard.Platform.Sdk;

namespace FeverBoard.Platform.Hosting;

/// <summary>
/// Runs an engine without a window: a manual clock, a scripted pointer, no rendering. Tests, benchmarks and the
/// executable's headless mode drive frames through it.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    /// <summary>The step of a frame at 60 frames per second.</summary>
    public const float SixtiethOfASecond = 1f / 60f;

    public HeadlessHost(int seed = 0, ISceneBuilder? sceneBuilder = null, BuildList? buildList = null)
    {
        Engine = new Engine(seed);
        Engine.Log.WriteToConsole = false;
        Pointer = new ScriptedPointer { Clock = GameSeconds };
        Engine.Input.Source = Pointer;
        Engine.SceneBuilder = sceneBuilder;
        if (buildList is not null)
        {
            Engine.BuildList = buildList;
        }
    }

    public Engine Engine { get; }

    /// <summary>The pointer script; add presses, moves and releases by frame number.</summary>
    public ScriptedPointer Pointer { get; set; }

    /// <summary>Real seconds the manual clock has advanced.</summary>
    internal double ClockSeconds { get; private set; }

    /// <summary>
    /// Loads scenes from the content folder <paramref name="contentRoot"/> (its build list, scene files, templates and
    /// assets), naming the component and asset types of <paramref name="types"/>; then load by index or name.
    /// </summary>
    public SceneFileLoader UseContent(string contentRoot, TypeRegistry types) => SceneFileLoader.Attach(Engine, contentRoot, types);

    /// <summary>Replaces the pointer script.</summary>
    public void UsePointer(ScriptedPointer pointer)
    {
        ArgumentNullException.ThrowIfNull(pointer);
        pointer.Clock ??= GameSeconds;
        Pointer = pointer;
        Engine.Input.Source = pointer;
    }

    private double GameSeconds() => Engine.Time.Time;

    /// <summary>Runs one frame of <paramref name="deltaSeconds"/> on the manual clock.</summary>
    public void Frame(float deltaSeconds = SixtiethOfASecond)
    {
        ClockSeconds += deltaSeconds;
        Engine.Frame(deltaSeconds);
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="deltaSeconds"/> each.</summary>
    public void Run(int frames, float deltaSeconds = SixtiethOfASecond)
    {
        for (int i = 0; i < frames; i++)
        {
            Frame(deltaSeconds);
        }
    }

    /// <summary>
    /// Does what the desktop host does when the window is minimised (<paramref name="shown"/> false) or restored
    /// (true): raises the hide callback of the engine's social SDK stand-in.
    /// </summary>
    /// <exception cref="InvalidOperationException">The engine has no local social SDK installed.</exception>
    public void RaiseHide(bool shown)
    {
        if (Engine.Social is not LocalSocialSdk social)
        {
            throw new InvalidOperationException("The engine has no local social SDK to raise the hide callback of; install the game services first.");
        }
        social.RaiseHide(shown);
    }

    public void Dispose() => Engine.Dispose();
}
