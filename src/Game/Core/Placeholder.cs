/*
 * Declares an internal static class without members, so nothing can instantiate it.
 */
namespace FeverBoard.Game.Core;

internal static class Placeholder;
