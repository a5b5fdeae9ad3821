using FeverBoard.Platform.Scenes;

namespace FeverBoard.Game.Core;

/// <summary>Starts the analytics SDK and keeps its own object (with its children) alive across scene loads.</summary>
public class PersistentRootObject : Component
{
    protected override void OnCreate()
    {
        Engine.Analytics?.Initialize();
        Engine.KeepAcrossLoads(SceneObject);
    }
}
