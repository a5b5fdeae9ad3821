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
    internal void SendPointer(SceneObject obj, PointerHook hook) => SendToComponents(
        obj,
        hook,
        static (c, hook) =>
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
        },
        static hook => $"Pointer {hook}");

    /// <summary>Delivers a trigger event to every active, enabled component of <paramref name="obj"/>; physics calls this.</summary>
    internal void SendVolume(SceneObject obj, VolumeEvent kind, Collider other) => SendToComponents(
        obj,
        (kind, other),
        static (c, e) =>
        {
            switch (e.kind)
            {
                case VolumeEvent.Enter:
                    c.OnVolumeEnter(e.other);
                    break;
                case VolumeEvent.Stay:
                    c.OnVolumeStay(e.other);
                    break;
                case VolumeEvent.Exit:
                    c.OnVolumeExit(e.other);
                    break;
            }
        },
        static e => $"Volume {e.kind}");

    /// <summary>Delivers a contact enter to every active, enabled component of <paramref name="obj"/>; physics calls this.</summary>
    internal void SendContact(SceneObject obj, in Contact contact) =>
        SendToComponents(obj, contact, static (c, contact) => c.OnContactEnter(contact), static _ => "Contact");

    /// <summary>
    /// Calls <paramref name="hook"/> on every active, enabled component of <paramref name="obj"/>; a hook that throws
    /// is logged (as <paramref name="describe"/> says) and the others still run. The delegates are static lambdas,
    /// so a call allocates nothing.
    /// </summary>
    private void SendToComponents<TEvent>(SceneObject obj, TEvent e, Action<Component, TEvent> hook, Func<TEvent, string> describe)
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
                hook(c, e);
            }
            catch (Exception ex)
            {
                ReportPlayFault($"{describe(e)} of {c.GetType().Name}", c.SceneObject, ex);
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
