using System.Numerics;
using FeverBoard.Platform.Rendering;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Platform.UI;

/// <summary>
/// A widget that draws into its rectangle with a colour. The last layout pass leaves where and how it is drawn
/// (<see cref="DrawRect"/>, <see cref="DrawColor"/>), which the renderer reads.
/// </summary>
public abstract class Graphic : Component
{
    [DesignerField("color")]
    private Color _color = Color.White;

    [DesignerField("raycastTarget")]
    private bool _raycastTarget = true;

    private Color _tint = Color.White;
    private int _tintPass = -1;

    /// <summary>The colour, multiplied into the texture or shape; its alpha is multiplied by the canvas groups above.</summary>
    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>Whether the widget takes the pointer (and hides it from widgets below and from <see cref="UiSystem.IsPointerOverUi"/>).</summary>
    public bool RaycastTarget
    {
        get => _raycastTarget;
        set
        {
            if (_raycastTarget != value)
            {
                _raycastTarget = value;
                HitAreaChanged();
            }
        }
    }

    /// <summary>The rectangle transform on the same object, or null when the widget fills its parent.</summary>
    public RectTransform? RectTransform => SceneObject.GetComponent<RectTransform>();

    /// <summary>Screen rectangle of the last layout pass, in viewport pixels, origin bottom left.</summary>
    public UiRect DrawRect => DrawFrame.ScreenRect;

    /// <summary>The frame of the last layout pass.</summary>
    public UiFrame DrawFrame { get; private set; }

    /// <summary>Product of the alphas of the enabled canvas groups above, at the last layout pass.</summary>
    internal float GroupAlpha { get; private set; } = 1f;

    /// <summary>The colour to draw: own colour times the tint of a selectable's state, alpha times <see cref="GroupAlpha"/>.</summary>
    public Color DrawColor
    {
        get
        {
            Color c = _tintPass == Pass ? _color * _tint : _color;
            return c with { A = c.A * GroupAlpha };
        }
    }

    /// <summary>Whether the canvas groups above let the pointer reach this widget, at the last layout pass.</summary>
    internal bool GroupsBlockRaycasts { get; private set; } = true;

    internal int Pass { get; private set; } = -1;

    /// <summary>
    /// Whether a point in viewport pixels hits this widget drawn in <paramref name="rect"/>. The pointer's hit is kept
    /// while the layout and the point stay the same, so an override that reads a setting of its own calls
    /// <see cref="HitAreaChanged"/> when that setting changes.
    /// </summary>
    protected internal virtual bool HitTest(UiRect rect, Vector2 point) => rect.Contains(point);

    /// <summary>Tells the widget system that what <see cref="HitTest"/> answers may have changed.</summary>
    protected void HitAreaChanged() => WidgetHitChanged();

    internal void SetDrawState(in UiFrame frame, float groupAlpha, bool blocksRaycasts, int pass)
    {
        DrawFrame = frame;
        GroupAlpha = groupAlpha;
        GroupsBlockRaycasts = blocksRaycasts;
        Pass = pass;
    }

    internal void SetTint(Color tint, int pass)
    {
        _tint = tint;
        _tintPass = pass;
    }
}
