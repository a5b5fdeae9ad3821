using System.Numerics;
using FeverBoard.Platform.Rendering;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Game.Course;

/// <summary>The kinds of scenery piece the course builder makes out of primitives.</summary>
public enum ESceneryKind
{
    /// <summary>A round crown on a trunk: colours trunk, then crowns.</summary>
    eTree,

    /// <summary>Three cones on a trunk: trunk, needles, and an optional snow cap.</summary>
    ePine,

    /// <summary>A leaning trunk with drooping leaves: trunk, leaves.</summary>
    ePalm,

    /// <summary>A column with arms: body.</summary>
    eCactus,

    /// <summary>A squashed boulder: one of the colours.</summary>
    eRock,

    /// <summary>A flat-topped butte in two bands: wall, band.</summary>
    eMesa,

    /// <summary>A block with windows on the side facing the road: walls..., lit window (last colour, unlit).</summary>
    eBuilding,

    /// <summary>A post with an arm over the verge and a glowing head: post, light (unlit).</summary>
    eLamp,

    /// <summary>A run of fence along the verge, one per spacing: wood.</summary>
    eFence,

    /// <summary>Stepped seats with a crowd on them: stand, then the crowd's shirts.</summary>
    eStand,

    /// <summary>A stack of shipping containers: one colour each.</summary>
    eContainer,

    /// <summary>A harbour crane with its boom out over the water: frame, boom.</summary>
    eCrane,

    /// <summary>A beach umbrella over a towel: pole, canopies...</summary>
    eUmbrella,

    /// <summary>A wide, low hill far off: one of the colours.</summary>
    eHill,

    /// <summary>A cluster of flattened spheres high up: cloud (unlit).</summary>
    eCloud,

    /// <summary>A band of water along the course, one per spacing: water.</summary>
    eWater,

    /// <summary>A low shrub of two or three balls: leaves.</summary>
    eBush,
}

/// <summary>One kind of scenery of a theme, and how it stands along both sides of the road.</summary>
public class CSceneryProp
{
    [DesignerField]
    public ESceneryKind m_Kind;

    /// <summary>Average distance along the path from one piece to the next on one side, in world units.</summary>
    [DesignerField(Min = 1)]
    public float m_Spacing = 10f;

    /// <summary>Least distance from the road's edge (the kerb and railings) to the nearest part of a piece.</summary>
    [DesignerField]
    public float m_Near = 2f;

    /// <summary>Most distance from the road's edge to the nearest part of a piece.</summary>
    [DesignerField]
    public float m_Far = 8f;

    /// <summary>Smallest and largest scale of a piece.</summary>
    [DesignerField]
    public Vector2 m_Size = Vector2.One;

    /// <summary>Height of the piece's base above the ground (the clouds').</summary>
    [DesignerField]
    public float m_Lift;

    /// <summary>Share of the pieces kept by a window at low quality; the rest are detail it leaves out.</summary>
    [DesignerField(Min = 0, Max = 1)]
    public float m_LowShare = 0.5f;

    /// <summary>Which sides of the road: 0 both, −1 the left only, 1 the right only.</summary>
    [DesignerField(Min = -1, Max = 1)]
    public int m_Side;

    [DesignerField]
    public List<Color> m_Colors = [];
}
