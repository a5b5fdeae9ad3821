namespace FeverBoard.Game.Movable;

/// <summary>A per-state data record of a movable's shared memory; no state of the game fills one.</summary>
public abstract class CMovableStateData
{
}
