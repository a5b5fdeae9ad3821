using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.Scenes.Files;

namespace FeverBoard.Game.Launch;

/// <summary>
/// The start scene read and staged ahead of its load, and the loader that read it. As the engine's scene builder
/// it hands out the staged scene once, for its own entry, and reads every other scene afresh.
/// </summary>
internal sealed class StagedStart(SceneFileLoader loader, BuildEntry entry, Action<Scene> staged) : ISceneBuilder
{
    private Action<Scene>? m_Staged = staged;

    public SceneFileLoader Loader { get; } = loader;

    public BuildEntry Entry { get; } = entry;

    public void Build(Engine engine, Scene scene, BuildEntry entry) => Prepare(engine, entry)(scene);

    public Action<Scene> Prepare(Engine engine, BuildEntry entry)
    {
        if (m_Staged is { } staged && ReferenceEquals(entry, Entry))
        {
            m_Staged = null;
            return staged;
        }
        return Loader.Prepare(engine, entry);
    }
}
