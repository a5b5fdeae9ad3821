using FeverBoard.Platform.Scenes;

namespace FeverBoard.Game.Core;

/// <summary>
/// The component that owns one playthrough of a level. Only its type exists so far, so that game components can
/// find their manager; its state, start routine and gate registry come with the HUD and screens.
/// </summary>
public class CGameManager : Component
{
}
