namespace FeverBoard.Desktop;

/// <summary>The executable's exit codes.</summary>
internal static class ExitCodes
{
    public const int Ok = 0;

    /// <summary>Bad usage, or the window cannot be opened.</summary>
    public const int Failure = 1;

    /// <summary>The content folder is missing or one of its files is malformed.</summary>
    public const int BadContent = 2;

    /// <summary>
    /// The run went on, but a component of a scene failed to set up, so the scene ran without it, or its code threw
    /// during play.
    /// </summary>
    public const int SetupFailed = 3;

    /// <summary>A replay parted from its recording: the state hash after a frame differs from the one it recorded.</summary>
    public const int ReplayParted = 4;
}
