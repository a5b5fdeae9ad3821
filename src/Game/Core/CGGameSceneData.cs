using FeverBoard.Platform.Rendering;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Game.Core;

/// <summary>The scene's effect templates, other templates and post colours, indexed by the enumerations below.</summary>
public class CGGameSceneData : CSingletonComponent<CGGameSceneData>
{
    /// <summary>Index into <see cref="m_AllFX"/>.</summary>
    public enum EAllFXType
    {
        eGoodFxLight = 0,
        eGoodFx1 = 1,
        eFail1Fx1 = 2,
        eAttributeGood = 3,
        eMax = 4,
    }

    /// <summary>Index into <see cref="m_AllOtherObj"/>.</summary>
    public enum EOtherObj
    {
        eScoringBox = 0,
        eMax = 1,
    }

    /// <summary>The colour of a gate post and of the player's current post colour; index into every colour table.</summary>
    public enum EPostColor
    {
        eYellowPost = 0,
        ePinkPost = 1,
        eBluePost = 2,
        eGreenPost = 3,
        eOrangePost = 4,
        eMax = 5,
    }

    [DesignerField]
    public List<SceneObject> m_AllFX = [];

    [DesignerField]
    public List<SceneObject> m_AllOtherObj = [];

    /// <summary>The colour of each post colour; the HUD tints its skateboard images with it.</summary>
    [DesignerField]
    public List<Color> m_AllPostColor = [];

    /// <summary>The post colours for colour-blind play, one per post colour; without it the normal table serves.</summary>
    [DesignerField]
    public ColorType? m_ColorBlindPostColor;

    /// <summary>
    /// The colour of <paramref name="EIndexColor"/>; the table needs one entry per post colour. While colour-blind play
    /// is on it comes from <see cref="m_ColorBlindPostColor"/>, so the HUD and the rider change palette together.
    /// </summary>
    public Color PostColorToColor(EPostColor EIndexColor) =>
        CColorBlindPlay.On && m_ColorBlindPostColor is { } blind && (uint)EIndexColor < (uint)blind.m_AllPostColor.Count
            ? blind.m_AllPostColor[(int)EIndexColor]
            : m_AllPostColor[(int)EIndexColor];
}
