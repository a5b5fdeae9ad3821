using System.Numerics;
using FeverBoard.Platform.Input;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Platform.UI;

public sealed partial class UiSystem
{
    private Selectable? _pressed;

    // The pointer's last hit and what it was found from; see PointerHit.
    private bool _pointerHitKept;
    private Graphic? _pointerHit;
    private Vector2 _pointerHitPoint;
    private int _pointerHitPass;
    private long _pointerHitVersion;

    /// <summary>Whether the pointer, at this frame's position, is over a widget that takes the pointer.</summary>
    internal bool IsPointerOverUi { get; private set; }

    /// <summary>
    /// Whether the press now held (or released this frame) began over a widget; game code that reacts to presses
    /// checks it so a press on a button does not also steer the game. Set at frame step 4, so OnFrame, the per-frame
    /// stream and OnLateFrame see it on the press frame itself; OnFirstFrame still sees the previous frame's value.
    /// </summary>
    internal bool PressStartedOverUi { get; private set; }

    /// <summary>The widget the pointer is over at this frame's position, or null.</summary>
    internal Graphic? HoveredGraphic { get; private set; }

    /// <summary>The selectable holding the current press, or null.</summary>
    public Selectable? PressedSelectable => _pressed;

    /// <summary>
    /// Lays out, finds the widget under the pointer and carries presses and clicks: a click is a press and a
    /// release that both resolve to the same interactable selectable, which must stay interactable in between.
    /// </summary>
    public void DispatchPointer(PointerInput input)
    {
        ArgumentNullException.ThrowIfNull(input);
        UpdateLayout();
        Graphic? hit = PointerHit(input.PointerPosition);
        HoveredGraphic = hit;
        IsPointerOverUi = hit is not null;
        if (!input.PointerHeld && !input.PointerWentUp)
        {
            PressStartedOverUi = false;
        }

        if (input.PointerWentDown)
        {
            PressStartedOverUi = hit is not null;
            Release();
            Selectable? target = SelectableAt(hit);
            if (target is not null && target.IsInteractable())
            {
                _pressed = target;
                target.IsPressed = true;
            }
        }
        else if (input.PointerHeld && _pressed is not null)
        {
            if (!Component.Exists(_pressed) || !_pressed.IsInteractable())
            {
                Release();
            }
            else
            {
                _pressed.IsPressed = SelectableAt(hit) == _pressed;
            }
        }

        // A slider follows a held press wherever the pointer goes, as a slider does.
        if ((input.PointerWentDown || input.PointerHeld) && _pressed is Slider slider)
        {
            slider.DragTo(input.PointerPosition);
        }

        if (input.PointerWentUp && _pressed is not null)
        {
            Selectable pressed = _pressed;
            (pressed as Slider)?.Commit();
            Release();
            if (Component.Exists(pressed) && pressed.IsInteractable() && SelectableAt(hit) == pressed)
            {
                pressed.OnClick();
            }
        }
    }

    /// <summary>
    /// <see cref="Raycast"/> at the pointer, kept from the last frame while the pointer rests, no layout pass ran and
    /// no hit setting changed (the autopilot and a held finger rest for most frames). Under those the draw list, the
    /// rectangles and the groups' blocking are as they were, and a widget can only stop taking the pointer (by its
    /// destruction): so the kept widget, checked again, is still the top-most one, and a miss stays a miss.
    /// </summary>
    private Graphic? PointerHit(Vector2 point)
    {
        if (_pointerHitKept && _pointerHitPass == _pass && _pointerHitPoint == point
            && _pointerHitVersion == _engine.WidgetHitVersion && (_pointerHit is null || TakesPointer(_pointerHit, point)))
        {
            return _pointerHit;
        }
        _pointerHit = Raycast(point);
        _pointerHitPoint = point;
        _pointerHitPass = _pass;
        _pointerHitVersion = _engine.WidgetHitVersion;
        _pointerHitKept = true;
        return _pointerHit;
    }

    /// <summary>The selectable that handles a hit on <paramref name="graphic"/>: the nearest enabled one at or above its object.</summary>
    private static Selectable? SelectableAt(Graphic? graphic)
    {
        if (graphic is null)
        {
            return null;
        }
        for (Transform? t = graphic.Transform; t is not null; t = t.Parent)
        {
            List<Component> components = t.SceneObject.ComponentList;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is Selectable { Enabled: true, IsDestroyed: false } s)
                {
                    return s;
                }
            }
            if (t.SceneObject.GetComponent<Canvas>() is not null)
            {
                break;
            }
        }
        return null;
    }

    private void Release()
    {
        if (_pressed is not null)
        {
            _pressed.IsPressed = false;
            _pressed = null;
        }
    }
}
