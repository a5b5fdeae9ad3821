using System.Numerics;
using FeverBoard.Game.Core;
using FeverBoard.Game.Player;
using FeverBoard.Platform.Animation;
using FeverBoard.Platform.Rendering;
using FeverBoard.Platform.Scenes;
using static FeverBoard.Game.Core.StaticGlobalDel;

namespace FeverBoard.Game.Course;

/// <summary>
/// A gate on the course: a colour, a touch limit, what a match does next and one visible look, either the
/// coloured sub-object of its colour or the railing mesh tinted from a colour table. Hiding the gate's object
/// takes its trigger colliders out of the physics.
/// </summary>
public class CDoorPost : CGameObjBas
{
    /// <summary>Renderer property of the railing tint, taken once for the class.</summary>
    public static readonly int shPropColor = ShaderProperty.Id("_BaseColor");

    [DesignerField]
    public CGGameSceneData.EPostColor m_PostColor;

    /// <summary>One look per post colour, indexed by <see cref="CGGameSceneData.EPostColor"/>.</summary>
    [DesignerField]
    public SceneObject?[] m_AllPosObj = [];

    /// <summary>The railing look, shown instead of the coloured ones when <see cref="m_MyMoveStyle"/> is the railing.</summary>
    [DesignerField]
    public MeshRenderer? m_SpecialPosObj;

    /// <summary>Touches the gate takes before it is hidden; −1 means no limit.</summary>
    [DesignerField]
    public int m_TouchMaxCount = -1;

    [DesignerField]
    public CDataNext m_NextData = new();

    [DesignerField]
    public EMoveStyle m_MyMoveStyle = EMoveStyle.eNormal;

    /// <summary>Tints the railing look by the gate's colour.</summary>
    [DesignerField]
    public ColorType? m_MyColorType;

    /// <summary>The colours the looks wear while colour-blind play is on, one per post colour.</summary>
    [DesignerField]
    public ColorType? m_ColorBlindColorType;

    /// <summary>The shape of the gate's colour, shown above the opening while colour-blind play is on.</summary>
    [DesignerField]
    public CPostShapeBadge? m_ShapeBadge;

    /// <summary>Names of the colours in <see cref="CGGameSceneData.EPostColor"/> order; nothing reads them.</summary>
    public readonly string[] m_AnimationTag = ["YellowPos", "PinkPos", "BluePos", "GreenPos", "OrangePos"];

    public CDoorGroupPost? m_MyDoorGroupPost;

    // The world position as of the transform version it was composed at: a transform's version moves whenever it
    // or anything above it moves, so a gate that stands still is composed up its parent chain once, not every frame.
    private int m_WorldPositionVersion = -1;
    private Vector3 m_WorldPosition;

    /// <summary>The gate's world position; the autopilot and the follow camera look over every gate each frame.</summary>
    public Vector3 WorldPosition
    {
        get
        {
            Transform t = Transform;
            int version = t.Version;
            if (version != m_WorldPositionVersion)
            {
                m_WorldPosition = t.Position;
                m_WorldPositionVersion = version;
            }
            return m_WorldPosition;
        }
    }

    /// <summary>The object that shows the gate now; it is also what shatters on a spent mismatch.</summary>
    public SceneObject? m_CurObjMesh;

    public CDoorPost? m_NextDoorPost;

    private MaterialPropertyBlock? mpb;

    /// <summary>Nothing reads it.</summary>
    [DesignerField]
    public Animator? m_AnimatorPost;

    public int m_CurTouch;

    public CGGameSceneData.EPostColor PostColor => m_PostColor;

    public int TouchMaxCount => m_TouchMaxCount;

    public CDataNext NextData => m_NextData;

    public SceneObject? CurObjMesh => m_CurObjMesh;

    /// <summary>The successor link; the game manager writes it at start.</summary>
    public CDoorPost? NextDoorPost
    {
        get => m_NextDoorPost;
        set => m_NextDoorPost = value;
    }

    public MaterialPropertyBlock Mpb => mpb ??= new MaterialPropertyBlock();

    /// <summary>A count that reaches a set limit hides the gate, whatever the colour of the touch.</summary>
    public int CurTouch
    {
        get => m_CurTouch;
        set
        {
            m_CurTouch = value;
            if (m_TouchMaxCount != -1 && m_CurTouch >= m_TouchMaxCount)
            {
                ShowObj(false);
            }
        }
    }

    public override EObjType ObjType() => EObjType.eDoorPost;

    /// <summary>An inactive gate has no colliders in the physics and leaves its group.</summary>
    public void ShowObj(bool show) => SceneObject.SetActive(show);

    /// <summary>A lone gate pays its fever here; a gate of a group leaves the paying to the group.</summary>
    public void TouchOK(CPlayer lTempAddScore)
    {
        if (m_MyDoorGroupPost is null)
        {
            lTempAddScore.FeverScoreVal += g_AddFever;
        }
    }

    /// <summary>Leaves exactly one look active: the railing for a railing gate, otherwise the sub-object of the colour.</summary>
    public void UpdatePos()
    {
        if (Exists(m_SpecialPosObj))
        {
            m_SpecialPosObj.SceneObject.SetActive(false);
        }
        foreach (SceneObject? look in m_AllPosObj)
        {
            if (Exists(look))
            {
                look.SetActive(false);
            }
        }
        int colour = (int)m_PostColor;
        if (m_MyMoveStyle != EMoveStyle.eNormal)
        {
            m_CurObjMesh = Exists(m_SpecialPosObj) ? m_SpecialPosObj.SceneObject : null;
            if (m_CurObjMesh is null || m_MyColorType is null || (uint)colour >= (uint)m_MyColorType.m_AllPostColor.Count)
            {
                WarnMissingLook($"a railing mesh or a colour table entry for {m_PostColor}");
                m_CurObjMesh?.SetActive(true);
                return;
            }
            m_CurObjMesh.SetActive(true);
            Mpb.SetColor(shPropColor, BlindColour(colour) ?? m_MyColorType.m_AllPostColor[colour]);
            m_SpecialPosObj!.SetPropertyBlock(Mpb);
            m_ShapeBadge?.Show(m_PostColor);
            return;
        }
        m_CurObjMesh = (uint)colour < (uint)m_AllPosObj.Length && Exists(m_AllPosObj[colour]) ? m_AllPosObj[colour] : null;
        if (m_CurObjMesh is null)
        {
            WarnMissingLook($"a look object for {m_PostColor}");
            return;
        }
        m_CurObjMesh.SetActive(true);
        TintLook(m_CurObjMesh, BlindColour(colour));
        m_ShapeBadge?.Show(m_PostColor);
    }

    /// <summary>The colour-blind palette's colour while colour-blind play is on and the gate has that table.</summary>
    private Color? BlindColour(int colour) =>
        CColorBlindPlay.On && m_ColorBlindColorType is { } table && (uint)colour < (uint)table.m_AllPostColor.Count
            ? table.m_AllPostColor[colour]
            : null;

    // The coloured looks wear their materials' colours; colour-blind play lays its palette over them per renderer,
    // so the shared materials (and every other gate) stay as they are, and switching off just lifts it again.
    private void TintLook(SceneObject look, Color? colour)
    {
        List<MeshRenderer> renderers = m_LookRenderers;
        renderers.Clear();
        look.GetComponentsInChildren(renderers, includeInactive: true);
        foreach (MeshRenderer renderer in renderers)
        {
            if (colour is { } c)
            {
                m_LookTint.Clear();
                m_LookTint.SetColor(shPropColor, c);
                renderer.SetPropertyBlock(m_LookTint);
            }
            else if (renderer.HasPropertyBlock)
            {
                renderer.SetPropertyBlock(null);
            }
        }
        renderers.Clear();
    }

    private readonly List<MeshRenderer> m_LookRenderers = [];
    private readonly MaterialPropertyBlock m_LookTint = new();

    protected override void OnCreate()
    {
        base.OnCreate();
        m_MyDoorGroupPost = GetComponentInParent<CDoorGroupPost>();
        UpdatePos();
    }

    protected override void OnEnabled()
    {
        m_MyGameManager?.AddDoorPost(this);
        m_MyDoorGroupPost?.AddDoorPost(this);
    }

    protected override void OnDisabled() => m_MyDoorGroupPost?.RemoveDoorPost(this);

    protected override void OnEditorChange() => UpdatePos();

    // A gate without the look it needs still counts touches and colours; it only cannot be seen or shattered.
    private void WarnMissingLook(string what) => Log.Warning($"Gate '{Name}' lacks {what}; it shows nothing.");
}
