using FeverBoard.Platform.Scenes;

namespace FeverBoard.Game.Course;

/// <summary>
/// What a level's place is made of: the kinds of scenery along both sides of its road, how thick they stand and
/// in which colours. A data asset (<c>{"type": "CCourseTheme", ...}</c>) that a level's course names; the course
/// builder places the pieces from the level's own seed, so every level of one theme is a different street of it.
/// </summary>
public class CCourseTheme : IDataAsset
{
    /// <summary>The place's name, for the log and the docs ("Park", "Night harbour").</summary>
    [DesignerField]
    public string m_Place = "";

    [DesignerField]
    public List<CSceneryProp> m_Props = [];

    void IDataAsset.OnLoaded()
    {
    }
}
