using FeverBoard.Platform.Input;
using FeverBoard.Platform.Physics;
using FeverBoard.Platform.Rendering;

namespace FeverBoard.Platform.Scenes;

public sealed partial class Engine
{
    private ColliderPointerEvents? _pointerEvents;

    private ColliderPointerEvents PointerEvents => _pointerEvents ??= new ColliderPointerEvents(this);

    /// <summary>The first enabled, active camera tagged "MainCamera", or null.</summary>
    public Camera? MainCamera
    {
        get
        {
            for (int i = 0; i < _all.Count; i++)
            {
                if (_all[i] is Camera cam && cam.IsActiveAndEnabled && cam.CompareTag(Camera.MainCameraTag))
                {
                    return cam;
                }
            }
            return null;
        }
    }

    /// <summary>Calls a pointer hook on every active, enabled component of <paramref name="obj"/>.</summary>
    internal void SendPointer(SceneObject obj, PointerHook hook)
    {
        List<Component> comps = obj.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            Component c = comps[i];
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }
            try
            {
                switch (hook)
                {
                    case PointerHook.Down:
                        c.OnPointerDown();
                        break;
                    case PointerHook.Drag:
                        c.OnPointerDrag();
                        break;
                    case PointerHook.Up:
                        c.OnPointerUp();
                        break;
                }
            }
            catch (Exception e)
            {
                Log.Error($"Pointer {hook} of {c} failed: {e}");
            }
        }
    }

    /// <summary>Delivers a trigger event to every active, enabled component of <paramref name="obj"/>; physics calls this.</summary>
    internal void SendVolume(SceneObject obj, VolumeEvent kind, Collider other)
    {
        List<Component> comps = obj.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            Component c = comps[i];
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }
            try
            {
                switch (kind)
                {
                    case VolumeEvent.Enter:
                        c.OnVolumeEnter(other);
                        break;
                    case VolumeEvent.Stay:
                        c.OnVolumeStay(other);
                        break;
                    case VolumeEvent.Exit:
                        c.OnVolumeExit(other);
                        break;
                }
            }
            catch (Exception e)
            {
                Log.Error($"Volume {kind} of {c} failed: {e}");
            }
        }
    }

    /// <summary>Delivers a contact enter to every active, enabled component of <paramref name="obj"/>; physics calls this.</summary>
    internal void SendContact(SceneObject obj, in Contact contact)
    {
        List<Component> comps = obj.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            Component c = comps[i];
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }
            try
            {
                c.OnContactEnter(contact);
            }
            catch (Exception e)
            {
                Log.Error($"Contact of {c} failed: {e}");
            }
        }
    }
}

/// <summary>The kinds of trigger-volume event.</summary>
public enum VolumeEvent
{
    Enter,
    Stay,
    Exit,
}
