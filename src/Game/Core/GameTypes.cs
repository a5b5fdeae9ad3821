using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.Scenes.Files;

namespace FeverBoard.Game.Core;

/// <summary>
/// The types the game's content files may name, and the records and lists they reach through field types. The list
/// is written out, not found by reflection over the assembly, because the native build keeps the members of exactly
/// the types named here; the content tests say which line a new component needs.
/// </summary>
public static class GameTypes
{
    /// <summary>A new registry of them; the executable and every content test load with the same one.</summary>
    public static TypeRegistry Registry()
    {
        var registry = new TypeRegistry();
        return registry;
    }
}
