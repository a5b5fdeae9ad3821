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
    /// <exception cref="InvalidOperationException">The scene's table is shorter than the post colour needs.</exception>
    public Color PostColorToColor(EPostColor EIndexColor)
    {
        int index = (int)EIndexColor;
        if (CColorBlindPlay.On && m_ColorBlindPostColor is { } blind && (uint)index < (uint)blind.m_AllPostColor.Count)
        {
            return blind.m_AllPostColor[index];
        }
        if ((uint)index >= (uint)m_AllPostColor.Count)
        {
            // Said in the designer's terms: a bare index error would not tell which table of which scene is short.
            throw new InvalidOperationException(
                $"{nameof(CGGameSceneData)}.{nameof(m_AllPostColor)} of this scene holds {m_AllPostColor.Count} colours, and {EIndexColor} needs at least {index + 1}");
        }
        return m_AllPostColor[index];
    }
}
