namespace FeverBoard.Game.Launch;

/// <summary>The content folder given (or shipped beside the executable) does not exist.</summary>
public sealed class ContentFolderMissingException(string directory)
    : Exception($"The content folder {directory} does not exist; pass --content DIR or run from a build that ships it.");

/// <summary>The game cannot start as asked: no such start scene, or an unusable data folder.</summary>
public sealed class StartupException(string message, Exception? inner = null) : Exception(message, inner);
