using System.Numerics;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Game.Core;

/// <summary>The enumerations, constants and two helpers that every part of the game shares.</summary>
public static partial class StaticGlobalDel
{
    /// <summary>The logical state of a movable; also the index of its slot in the movable's state table.</summary>
    public enum EMovableState
    {
        eNull = 0,
        eWait = 1,
        eDrag = 2,
        eMove = 3,
        eAtk = 4,
        eJump = 5,
        eJumpDown = 6,
        eHit = 7,
        eWin = 8,
        eDeath = 9,
        eFinish = 10,

        /// <summary>The count; in a movable's change slots it means no request, in its lock slot unlocked.</summary>
        eMax = 11,
    }

    /// <summary>The movement style a gate gives the player; it picks the variant of the player's jump slot.</summary>
    public enum EStyle
    {
        eNormal = 0,
        eSlow = 1,
        eGroupPost = 2,
        eMax = 3,
    }

    /// <summary>The move style a gate gives the player; it picks the run animation and a gate post's mesh.</summary>
    public enum EMoveStyle
    {
        eNormal = 0,
        eRailingAction = 1,
        eMax = 2,
    }

    /// <summary>Physics layer numbers of the scene.</summary>
    public enum ELayerIndex
    {
        eFloor = 6,
        ePlayer = 7,
        eOBJDestruction = 8,
        eMax = 9,
    }

    /// <summary>A two-valued state with a "playing" variant of each value.</summary>
    public enum EBoolState
    {
        eTrue = 0,
        eTruePlaying = 1,
        eFlase = 2,
        eFlasePlaying = 3,
        eMax = 4,
    }

    public const string TagDoorPost = "DoorPost";
    public const string TagFloor = "Floor";
    public const int g_FloorMask = 1 << (int)ELayerIndex.eFloor;
    public const int g_PlayerMask = 1 << (int)ELayerIndex.ePlayer;
    public const int g_OBJDestructionMask = 1 << (int)ELayerIndex.eOBJDestruction;
    public const int g_MaxFever = 100;
    public const int g_LeveFever = 33;
    public const int g_AddFever = 11;
    public const int g_MinusFever = 11;
    public const int g_InitScoreFever = 0;
    public const float g_fcbaseWidth = 1080.0f;
    public const float g_fcbaseHeight = 2340.0f;
    public const float g_fcbaseOrthographicSize = 18.75f;
    public const float g_fcbaseResolutionWHRatio = g_fcbaseWidth / g_fcbaseHeight;
    public const float g_fcbaseResolutionHWRatio = g_fcbaseHeight / g_fcbaseWidth;
    public const float g_TUA = 6.2831855f;
    public const float g_DefMovableTotleSpeed = 15.0f;

    /// <summary>Spawns a copy of an effect template of the scene data as a child of <paramref name="ParentTransform"/>, at its world position.</summary>
    public static Transform NewFxAddParentShow(Transform ParentTransform, CGGameSceneData.EAllFXType Fxtype) =>
        NewFxAddParentShow(ParentTransform, Fxtype, Vector3.Zero);

    /// <summary>
    /// Spawns a copy of the effect template <paramref name="Fxtype"/> of the scene data as a child of
    /// <paramref name="ParentTransform"/> and places it at the parent's world position plus the world-space
    /// <paramref name="offsetPos"/>, whatever the parent's rotation and scale.
    /// </summary>
    public static Transform NewFxAddParentShow(Transform ParentTransform, CGGameSceneData.EAllFXType Fxtype, Vector3 offsetPos)
    {
        Engine engine = ParentTransform.SceneObject.Engine;
        CGGameSceneData sceneData = CGGameSceneData.SharedInstanceIn(engine)
            ?? throw new InvalidOperationException("The scene has no CGGameSceneData to take effect templates from.");
        SceneObject copy = engine.Spawn(sceneData.m_AllFX[(int)Fxtype], ParentTransform);
        copy.Transform.Position = ParentTransform.Position + offsetPos;
        return copy.Transform;
    }
}
