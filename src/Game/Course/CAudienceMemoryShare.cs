using FeverBoard.Game.Movable;

namespace FeverBoard.Game.Course;

/// <summary>A spectator's shared record: the actor's defaults, nothing of its own.</summary>
public class CAudienceMemoryShare : CActorMemoryShare
{
}
