namespace FeverBoard.Platform.Scenes;

/// <summary>Fills a freshly made scene with its objects, e.g. from a scene file.</summary>
public interface ISceneBuilder
{
    /// <summary>Makes the objects of <paramref name="entry"/> inside <paramref name="scene"/>; throws on bad input before anything is made.</summary>
    void Build(Engine engine, Scene scene, BuildEntry entry);
}
