namespace FeverBoard.Platform.Diagnostics;

/// <summary>
/// A component whose state is not all in its object's transform and active flag (a state machine, a score, a
/// timer) adds that state to the per-frame hash of <see cref="EngineStateHash"/>, so that a replay which drifts
/// there is caught. Add only what decides later frames, in a fixed order; never allocate.
/// </summary>
public interface IStateHashSource
{
    /// <summary>Adds this component's state to <paramref name="hash"/>; called on the engine's thread between frames.</summary>
    void AddStateHash(ref StateHasher hash);
}
