namespace FeverBoard.Platform.Tweening;

/// <summary>How a rotation tween gets from its start rotation to the end it is given (Euler angles in degrees).</summary>
public enum RotateMode
{
    /// <summary>The shortest way to the end rotation: never more than half a turn about any axis.</summary>
    Shortest,

    /// <summary>The Euler angles are interpolated from the start's to the end's, so 720 about Y plays two whole turns.</summary>
    Beyond360,

    /// <summary>The angles are added to the start rotation about its own axes; (0, −360, 0) is one full spin back to the start.</summary>
    LocalAxisAdd,
}
