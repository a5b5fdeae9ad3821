using FeverBoard.Platform.Scenes;

namespace FeverBoard.Game.Core;

/// <summary>Base of every game scene component: its object kind and the nearest game manager above it.</summary>
public abstract class CGameObjBas : Component
{
    /// <summary>The kind of a game scene component.</summary>
    public enum EObjType
    {
        eMovable = 0,
        eDoorPost = 1,
        eDoorGroupPost = 2,
        eScoringBox = 3,
        eMax = 4,
    }

    /// <summary>The nearest game manager on this object or above, found at creation; null when there is none.</summary>
    public CGameManager? m_MyGameManager;

    public abstract EObjType ObjType();

    /// <summary>Does nothing here; subclasses initialise on demand.</summary>
    public virtual void Init()
    {
    }

    // OnFirstFrame and OnFrame are left to the subclasses: the engine calls neither on a component that does not
    // override it, which is what "does nothing" costs least as.
    protected override void OnCreate() => m_MyGameManager = GetComponentInParent<CGameManager>();
}
