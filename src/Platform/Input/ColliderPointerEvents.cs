using FeverBoard.Platform.Physics;
using FeverBoard.Platform.Rendering;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Platform.Input;

/// <summary>
/// Sends OnPointerDown, OnPointerDrag and OnPointerUp to the object whose collider the press hit, by a ray from
/// the main camera. The raw pointer state stays visible to every component.
/// </summary>
internal sealed class ColliderPointerEvents(Engine engine)
{
    private SceneObject? _pressed;

    internal void Dispatch()
    {
        PointerInput input = engine.Input;
        if (input.PointerWentDown)
        {
            _pressed = null;
            Camera? camera = engine.MainCamera;
            if (camera is not null)
            {
                Ray ray = camera.ScreenPointToRay(input.PointerPosition, engine.Screen);
                if (engine.Physics.Raycast(ray, camera.Far, out RaycastHit hit))
                {
                    _pressed = hit.Collider.SceneObject;
                    engine.SendPointer(_pressed, PointerHook.Down);
                }
            }
        }
        else if (input.PointerHeld && EngineObject.Exists(_pressed))
        {
            engine.SendPointer(_pressed, PointerHook.Drag);
        }
        if (input.PointerWentUp && _pressed is not null)
        {
            if (EngineObject.Exists(_pressed))
            {
                engine.SendPointer(_pressed, PointerHook.Up);
            }
            _pressed = null;
        }
    }
}

internal enum PointerHook
{
    Down,
    Drag,
    Up,
}
