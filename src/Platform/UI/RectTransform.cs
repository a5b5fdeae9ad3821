using System.Numerics;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Platform.UI;

/// <summary>
/// Places a widget inside its parent's rectangle: anchors (fractions of the parent rectangle, min and max), a
/// pivot (a fraction of the own rectangle), the pivot's offset from the anchor point and the size beyond the
/// anchors' span, all in canvas units. Units are Y up. The object's <see cref="Transform"/> stays in step: its
/// local X and Y are the pivot's position relative to the parent's pivot, so code that moves the transform moves
/// the widget, and its local scale scales the widget and its children about the pivot. Rotation is not applied.
/// An object under a canvas without a rectangle transform fills its parent's rectangle.
/// </summary>
public sealed class RectTransform : Component, IDesignerChecked
{
    /// <summary>
    /// How far a file may place a widget from its anchor, or size it: over four reference screens (2,340 units high),
    /// room for cards that wait off screen. Near the float range the layout overflows and the widget can no longer
    /// be pressed (a result screen's button that no one can reach keeps the game on it for ever).
    /// </summary>
    public const float MaxCanvasUnits = 10_000f;

    [DesignerField("anchorMin")]
    private Vector2 _anchorMin = new(0.5f);

    [DesignerField("anchorMax")]
    private Vector2 _anchorMax = new(0.5f);

    [DesignerField("pivot")]
    private Vector2 _pivot = new(0.5f);

    [DesignerField("anchoredPosition", Min = -MaxCanvasUnits, Max = MaxCanvasUnits)]
    private Vector2 _anchoredPosition;

    [DesignerField("sizeDelta", Min = -MaxCanvasUnits, Max = MaxCanvasUnits)]
    private Vector2 _sizeDelta = new(100f);

    // The local position this component last wrote or saw, so that a write by other code can be told and adopted.
    // Taken when the component joins its object, not when it comes to life: a widget made under a closed panel
    // wakes only when the panel opens, and whatever code placed it meanwhile must count as a move.
    private Vector2 _syncedLocal;
    private bool _hasBaseline;
    private Vector2 _anchorOffset;
    private bool _hasLayout;

    /// <summary>Lower-left anchor as a fraction of the parent rectangle.</summary>
    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set
        {
            SetWidgetSetting(ref _anchorMin, value);
        }
    }

    /// <summary>Upper-right anchor as a fraction of the parent rectangle.</summary>
    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set
        {
            SetWidgetSetting(ref _anchorMax, value);
        }
    }

    /// <summary>The point of the own rectangle that the position places, and about which scale applies; (0.5, 0.5) is the centre.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set
        {
            SetWidgetSetting(ref _pivot, value);
        }
    }

    /// <summary>The pivot's offset from the anchor reference point, in the parent's canvas units.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            // Before the first layout the anchor offset is unknown; the layout adopts a moved transform then.
            if (_hasLayout)
            {
                AdoptTransformMove(_anchorOffset);
            }
            return _anchoredPosition;
        }
        set
        {
            if (!_anchoredPosition.Equals(value))
            {
                WidgetsChanged();
            }
            _anchoredPosition = value;
            if (_hasLayout)
            {
                WriteLocal(value + _anchorOffset);
            }
            else if (_hasBaseline)
            {
                // Not laid out yet, so the transform cannot follow now; an earlier move of it is overridden by this.
                Vector3 p = Transform.LocalPosition;
                _syncedLocal = new Vector2(p.X, p.Y);
            }
        }
    }

    /// <summary>The size beyond the span between the anchors; with both anchors equal it is the size itself.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set
        {
            SetWidgetSetting(ref _sizeDelta, value);
        }
    }

    /// <inheritdoc />
    public void CheckDesignerValues()
    {
        // Where the anchors meet the size delta is the size itself: a negative one turns the widget inside out, and
        // a button so turned is never hit. Between anchors apart it only shrinks the span, which is the designer's.
        if ((_anchorMin.X == _anchorMax.X && _sizeDelta.X < 0f) || (_anchorMin.Y == _anchorMax.Y && _sizeDelta.Y < 0f))
        {
            throw new DesignerValueException("sizeDelta", string.Create(
                System.Globalization.CultureInfo.InvariantCulture,
                $"a widget's size cannot be negative where its anchors meet, not ({_sizeDelta.X}, {_sizeDelta.Y})"));
        }
    }

    /// <summary>Sets both anchors to one point.</summary>
    internal void SetAnchors(Vector2 anchor)
    {
        if (!_anchorMin.Equals(anchor) || !_anchorMax.Equals(anchor))
        {
            _anchorMin = anchor;
            _anchorMax = anchor;
            WidgetsChanged();
        }
    }

    /// <summary>The rectangle on screen, in viewport pixels (origin bottom left, Y up); empty when no canvas lies at or above the object.</summary>
    internal UiRect ScreenRect => UiLayout.TryGetFrame(SceneObject, out UiFrame frame) ? frame.ScreenRect : default;

    /// <summary>The own size in canvas units, given the parent's current size.</summary>
    public Vector2 Size => UiLayout.TryGetFrame(SceneObject, out UiFrame frame) ? frame.Size : _sizeDelta;

    /// <summary>The frame of this widget inside <paramref name="parent"/>, keeping the transform in step.</summary>
    internal UiFrame Layout(in UiFrame parent)
    {
        Vector2 span = _anchorMax - _anchorMin;
        Vector2 size = (parent.Size * span) + _sizeDelta;
        Vector2 anchorOffset = (-parent.Pivot * parent.Size) + (parent.Size * (_anchorMin + (span * _pivot)));
        AdoptTransformMove(anchorOffset);
        _anchorOffset = anchorOffset;
        _hasLayout = true;
        Vector2 local = _anchoredPosition + anchorOffset;
        WriteLocal(local);
        Vector3 scale = Transform.LocalScale;
        return new UiFrame(parent.Origin + (parent.Scale * local), parent.Scale * new Vector2(scale.X, scale.Y), size, _pivot);
    }

    internal override void OnAttached()
    {
        // What the transform holds now came with the object (a copy keeps its original's pose); a later change is
        // someone moving the widget.
        Vector3 p = Transform.LocalPosition;
        _syncedLocal = new Vector2(p.X, p.Y);
        _hasBaseline = true;
    }

    private void AdoptTransformMove(Vector2 anchorOffset)
    {
        if (!_hasBaseline)
        {
            return;
        }
        Vector3 p = Transform.LocalPosition;
        var local = new Vector2(p.X, p.Y);
        if (local != _syncedLocal)
        {
            _anchoredPosition = local - anchorOffset;
            _syncedLocal = local;
        }
    }

    private void WriteLocal(Vector2 local)
    {
        Vector3 p = Transform.LocalPosition;
        if (p.X != local.X || p.Y != local.Y)
        {
            Transform.LocalPosition = new Vector3(local, p.Z);
        }
        _syncedLocal = local;
        _hasBaseline = true;
    }
}
