using FeverBoard.Platform.Scenes.Files;

namespace FeverBoard.Game.Core;

/// <summary>The types the game's content files may name: the platform's and the game's.</summary>
public static class GameTypes
{
    /// <summary>
    /// A new registry of them, with the check of what the game needs of its scenes; the executable and every content
    /// test load with the same one.
    /// </summary>
    public static TypeRegistry Registry() => new TypeRegistry().Add(typeof(GameTypes).Assembly).AddContentCheck(Levels.SceneNeeds.Check);
}
