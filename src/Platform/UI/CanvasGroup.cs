using FeverBoard.Platform.Scenes;

namespace FeverBoard.Platform.UI;

/// <summary>
/// Fades and locks a subtree of widgets at once: its alpha multiplies into every widget on its object and below;
/// when not interactable, the selectables there take no clicks; when not blocking raycasts, the pointer passes
/// through the subtree to whatever lies below. Nested groups combine; a disabled group has no effect.
/// </summary>
public sealed class CanvasGroup : Component
{
    [DesignerField("alpha")]
    private float _alpha = 1f;

    [DesignerField("interactable")]
    private bool _interactable = true;

    [DesignerField("blocksRaycasts")]
    private bool _blocksRaycasts = true;

    /// <summary>Opacity of the subtree, 0 to 1 (clamped).</summary>
    public float Alpha
    {
        get => _alpha;
        set
        {
            float next = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            SetWidgetSetting(ref _alpha, next);
        }
    }

    public bool Interactable
    {
        get => _interactable;
        set
        {
            SetWidgetSetting(ref _interactable, value);
        }
    }

    public bool BlocksRaycasts
    {
        get => _blocksRaycasts;
        set
        {
            SetWidgetSetting(ref _blocksRaycasts, value);
        }
    }
}
