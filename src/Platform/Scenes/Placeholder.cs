/*
 * Declares a memberless static class, which cannot be instantiated or inherited.
 */
namespace FeverBoard.Platform.Scenes;

internal static class Placeholder;
