namespace FeverBoard.Game.Course;

/// <summary>The colour controller of fog objects; it works as <see cref="CControlMat"/> does.</summary>
public class CControFogMat : CControlMat
{
}
