namespace FeverBoard.Platform.Scenes;

/// <summary>Fills a freshly made scene with its objects, e.g. from a scene file.</summary>
public interface ISceneBuilder
{
    /// <summary>Makes the objects of <paramref name="entry"/> inside <paramref name="scene"/>; throws on bad input before anything is made.</summary>
    void Build(Engine engine, Scene scene, BuildEntry entry);

    /// <summary>
    /// Reads and checks <paramref name="entry"/> before the loaded scene is unloaded, and returns what makes its
    /// objects afterwards; throwing here leaves the loaded scene untouched. Null means <see cref="Build"/> does it all.
    /// </summary>
    Action<Scene>? Prepare(Engine engine, BuildEntry entry) => null;
}
