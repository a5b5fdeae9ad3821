namespace FeverBoard.Platform.Scenes;

/// <summary>
/// An operation found the loaded scenes without something it needs (a singleton, a reference) and did nothing.
/// The message is one sentence for the tester, so hosts and click handlers log it without a stack trace; any other
/// exception is a fault of the code and keeps its trace.
/// </summary>
public sealed class SceneSetupException(string message) : InvalidOperationException(message);
