using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.Scenes.Files;
using FeverBoard.Game.Course;
using FeverBoard.Game.Effects;
using FeverBoard.Game.Movable;
using FeverBoard.Game.Player;
using FeverBoard.Game.UI;

namespace FeverBoard.Game.Core;

/// <summary>
/// The types the game's content files may name, and the records, lists and base classes they reach through field
/// types. Written out, not found by reflection over the assembly, because the native build keeps the members of
/// exactly the types named here; the game's type tests say which line a new type needs.
/// </summary>
public static class GameTypes
{
    /// <summary>The records, lists and base classes; made known before any file is read.</summary>
    public static readonly IReadOnlyList<KnownType> Known =
    [
        KnownTypes.Add(typeof(CCourseGate)),
        KnownTypes.Add(typeof(CCourseRail)),
        KnownTypes.Add(typeof(CCourseSection)),
        KnownTypes.Add(typeof(CSceneryProp)),
        KnownTypes.Add(typeof(CWinCameraAngle)),
        KnownTypes.Add(typeof(CResultBand)),
        KnownTypes.Add(typeof(CDataInitScoringBox)),
        KnownTypes.Add(typeof(CDataNext)),
        KnownTypes.Add(typeof(CActor)),
        KnownTypes.Add(typeof(CAnimatorStateCtl.cAnimatorData)),
        KnownTypes.Add(typeof(CLevelFx)),
        KnownTypes.Add(typeof(CEaseCurve)),
        KnownTypes.Add(typeof(CEaseCurve.cKey)),
        KnownTypes.Add(typeof(TweenModTest)),
        KnownTypes.Add(typeof(List<CGGameSceneData.EPostColor>)),
        KnownTypes.Add(typeof(List<CControlMat>)),
        KnownTypes.Add(typeof(List<CCourseGate>)),
        KnownTypes.Add(typeof(List<CCourseRail>)),
        KnownTypes.Add(typeof(List<CCourseSection>)),
        KnownTypes.Add(typeof(List<CSceneryProp>)),
        KnownTypes.Add(typeof(List<CWinCameraAngle>)),
        KnownTypes.Add(typeof(List<CResultBand>)),
        KnownTypes.Add(typeof(List<CDataInitScoringBox>)),
        KnownTypes.Add(typeof(List<CAnimatorStateCtl.cAnimatorData>)),
        KnownTypes.Add(typeof(List<CLevelFx>)),
        KnownTypes.Add(typeof(List<CEaseCurve.cKey>)),
        KnownTypes.Add(typeof(List<TweenModTest>)),
        KnownTypes.Add(typeof(List<Platform.Rendering.Renderer>)),
        KnownTypes.Add(typeof(List<Platform.UI.Image>)),
        KnownTypes.Add(typeof(List<Platform.UI.UiText>)),
        // The personal bests record stores a list of these.
        KnownTypes.Add(typeof(LevelBest)),
        KnownTypes.Add(typeof(List<LevelBest>)),
        KnownTypes.Add(typeof(Ghost.StoredGhost)),
        // The boards record, and the shop's looks as content holds them.
        KnownTypes.Add(typeof(Boards.OwnedBoards)),
        KnownTypes.Add(typeof(Boards.CBoardLook)),
        KnownTypes.Add(typeof(List<Boards.CBoardLook>)),
    ];

    // Game code can run (a component made in code, a record copied) before anything builds the registry; the lists
    // are made known before any of the assembly's code runs, so that no type of it is ever looked for unknown.
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255:The 'ModuleInitializer' attribute should not be used in libraries", Justification = "The lists only add to the engine's known types, which the assembly's own code needs before anything else runs.")]
    internal static void MakeKnown() => _ = Known;

    /// <summary>
    /// A new registry of them, with the check of what the game needs of its scenes; the executable and every content
    /// test load with the same one.
    /// </summary>
    public static TypeRegistry Registry()
    {
        _ = Known;
        return new TypeRegistry()
            .Add(typeof(CBootScene))
            .Add(typeof(CFacebookManager))
            .Add(typeof(CGGameSceneData))
            .Add(typeof(CGameManager))
            .Add(typeof(CGameStart))
            .Add(typeof(CSaveManager))
            .Add(typeof(ColorType))
            .Add(typeof(Boards.CBoardCatalogue))
            .Add(typeof(GlobalData))
            .Add(typeof(PersistentRootObject))
            .Add(typeof(CAllScoringBox))
            .Add(typeof(CAudience))
            .Add(typeof(CAutoDestroy))
            .Add(typeof(CColorCycle))
            .Add(typeof(CControFogMat))
            .Add(typeof(CControlMat))
            .Add(typeof(CCourseEndEvent))
            .Add(typeof(CCourseLayout))
            .Add(typeof(CCourseTheme))
            .Add(typeof(CDoorGroupPost))
            .Add(typeof(CDoorPost))
            .Add(typeof(CFirstFrameEvents))
            .Add(typeof(CFollowCamera))
            .Add(typeof(CObjDestruction))
            .Add(typeof(CObjMouse))
            .Add(typeof(CPostShapeBadge))
            .Add(typeof(CScoringBox))
            .Add(typeof(CStandPoint))
            .Add(typeof(CUpdataRotation))
            .Add(typeof(CWinCameraEase))
            .Add(typeof(testnewobj))
            .Add(typeof(CFxSound))
            .Add(typeof(CFxTint))
            .Add(typeof(CAnimatorStateCtl))
            .Add(typeof(CCameraShake))
            .Add(typeof(CPlayer))
            .Add(typeof(CPlayerFeedback))
            .Add(typeof(CGrindPose))
            .Add(typeof(CRiderColourTint))
            .Add(typeof(CBtnCtrlNumber))
            .Add(typeof(CDebugWindow))
            .Add(typeof(CGameOverWindow))
            .Add(typeof(CGameSceneWindow))
            .Add(typeof(CImageText))
            .Add(typeof(CLevelMapWindow))
            .Add(typeof(CGhostSettingRow))
            .Add(typeof(CBoardShopWindow))
            .Add(typeof(Ghost.CGhostRider))
            .Add(typeof(CNextWindow))
            .Add(typeof(CPadControls))
            .Add(typeof(CPadPrompt))
            .Add(typeof(CPauseCard))
            .Add(typeof(CReadyGameWindow))
            .Add(typeof(CSettingsWindow))
            .Add(typeof(CSoundButton))
            .Add(typeof(CTweenSequence))
            .Add(typeof(CUiClickSound))
            .Add(typeof(ResultUI))
            .AddContentCheck(Levels.SceneNeeds.Check);
    }
}
