using FeverBoard.Platform.Rendering;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Platform.UI;

/// <summary>The look a <see cref="Selectable"/> is in.</summary>
public enum SelectableState
{
    Normal,

    /// <summary>A press began on it and the pointer is still down over it.</summary>
    Pressed,

    /// <summary>Not interactable, by its own flag or a canvas group above.</summary>
    Disabled,
}

/// <summary>
/// A widget the pointer can press. It tints its target graphic by state and resolves presses that hit its object
/// or any widget below it. Not interactable, it still takes the pointer (nothing beneath it is pressed) but does nothing.
/// </summary>
public class Selectable : Component
{
    [DesignerField("interactable")]
    private bool _interactable = true;

    [DesignerField("targetGraphic")]
    private Graphic? _targetGraphic;

    [DesignerField("normalColor")]
    private Color _normalColor = Color.White;

    [DesignerField("pressedColor")]
    private Color _pressedColor = new(0.78f, 0.78f, 0.78f);

    [DesignerField("disabledColor")]
    private Color _disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    private bool _isPressed;

    /// <summary>The own interactable flag; see <see cref="IsInteractable"/> for the effective one.</summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            SetWidgetSetting(ref _interactable, value);
            if (!value)
            {
                IsPressed = false;
            }
        }
    }

    /// <summary>The graphic tinted by state; the first graphic on the same object when none is set.</summary>
    public Graphic? TargetGraphic
    {
        get => Exists(_targetGraphic) ? _targetGraphic : SceneObject.GetComponent<Graphic>();
        set
        {
            if (!ReferenceEquals(_targetGraphic, value))
            {
                _targetGraphic = value;
                WidgetsChanged();
            }
        }
    }

    /// <summary>Tint multiplied into the target graphic's colour in the normal state.</summary>
    public Color NormalColor
    {
        get => _normalColor;
        set
        {
            SetWidgetSetting(ref _normalColor, value);
        }
    }

    /// <summary>Tint while pressed.</summary>
    public Color PressedColor
    {
        get => _pressedColor;
        set
        {
            SetWidgetSetting(ref _pressedColor, value);
        }
    }

    /// <summary>Tint while not interactable.</summary>
    public Color DisabledColor
    {
        get => _disabledColor;
        set
        {
            SetWidgetSetting(ref _disabledColor, value);
        }
    }

    /// <summary>A press began on this selectable and the pointer is down over it now.</summary>
    public bool IsPressed
    {
        get => _isPressed;
        internal set
        {
            SetWidgetSetting(ref _isPressed, value);
        }
    }

    internal SelectableState CurrentState =>
        !IsInteractable() ? SelectableState.Disabled : IsPressed ? SelectableState.Pressed : SelectableState.Normal;

    /// <summary>Own flag set, component enabled and active, and every enabled canvas group above interactable.</summary>
    public bool IsInteractable()
    {
        if (!_interactable || !IsActiveAndEnabled)
        {
            return false;
        }
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            List<Component> components = t.SceneObject.ComponentList;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is CanvasGroup { Enabled: true, Interactable: false })
                {
                    return false;
                }
            }
            if (t.SceneObject.GetComponent<Canvas>() is not null)
            {
                break;
            }
        }
        return true;
    }

    /// <summary>The tint for <paramref name="state"/>.</summary>
    internal Color TintFor(SelectableState state) => state switch
    {
        SelectableState.Pressed => _pressedColor,
        SelectableState.Disabled => _disabledColor,
        _ => _normalColor,
    };

    /// <summary>Called when a press and a release on this selectable make a click; the selectable is interactable.</summary>
    protected internal virtual void OnClick()
    {
    }

    protected internal override void OnDisabled() => IsPressed = false;
}
