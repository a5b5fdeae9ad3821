using System.Numerics;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Platform.UI;

/// <summary>The outline an <see cref="Image"/> without a texture fills.</summary>
public enum ImageShape
{
    Rectangle,

    /// <summary>A rectangle whose corners are rounded by <see cref="Image.CornerRadius"/>.</summary>
    RoundedRectangle,

    /// <summary>The ellipse inscribed in the rectangle; a circle when the rectangle is square.</summary>
    Circle,

    /// <summary>A triangle pointing up: its apex at the top centre, its base along the bottom edge.</summary>
    Triangle,

    /// <summary>A rhombus whose corners touch the middles of the rectangle's edges.</summary>
    Diamond,

    /// <summary>A five-pointed star inscribed in the rectangle, one point straight up.</summary>
    Star,
}

/// <summary>How much of an <see cref="Image"/> shows, by <see cref="Image.FillAmount"/>.</summary>
public enum FillMethod
{
    /// <summary>The whole image shows.</summary>
    None,

    /// <summary>A part of the width shows, growing from <see cref="Image.FillOrigin"/>.</summary>
    Horizontal,

    /// <summary>A part of the height shows, growing from <see cref="Image.FillOrigin"/>.</summary>
    Vertical,
}

/// <summary>The edge a fill grows from.</summary>
public enum FillOrigin
{
    /// <summary>The left edge for a horizontal fill, the bottom edge for a vertical one.</summary>
    Start,

    /// <summary>The right edge for a horizontal fill, the top edge for a vertical one.</summary>
    End,
}

/// <summary>
/// A coloured shape or a texture in a widget's rectangle, optionally filled partly (a progress or fever bar).
/// A fill cuts the shape rather than squeezing it, so a rounded bar keeps its round ends as it fills.
/// </summary>
public sealed class Image : Graphic
{
    [DesignerField("shape")]
    private ImageShape _shape;

    [DesignerField("cornerRadius")]
    private float _cornerRadius = 20f;

    [DesignerField("texture")]
    private string _texture = string.Empty;

    [DesignerField("fillMethod")]
    private FillMethod _fillMethod;

    [DesignerField("fillOrigin")]
    private FillOrigin _fillOrigin;

    [DesignerField("fillAmount")]
    private float _fillAmount = 1f;

    public ImageShape Shape
    {
        get => _shape;
        set
        {
            if (_shape != value)
            {
                _shape = value;
                HitAreaChanged();
            }
        }
    }

    /// <summary>Corner radius of a rounded rectangle in canvas units; limited to half the shorter side when drawn.</summary>
    public float CornerRadius
    {
        get => _cornerRadius;
        set => _cornerRadius = MathF.Max(0f, value);
    }

    /// <summary>Name of a texture asset drawn stretched over the rectangle and tinted by the colour; empty for a plain shape.</summary>
    public string Texture
    {
        get => _texture;
        set
        {
            string next = value ?? string.Empty;
            bool changed = !string.Equals(_texture, next, StringComparison.Ordinal);
            _texture = next;
            if (changed)
            {
                HitAreaChanged();
            }
        }
    }

    public FillMethod FillMethod
    {
        get => _fillMethod;
        set => _fillMethod = value;
    }

    public FillOrigin FillOrigin
    {
        get => _fillOrigin;
        set => _fillOrigin = value;
    }

    /// <summary>The part that shows under a fill method, 0 to 1 (clamped).</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The part of <paramref name="rect"/> that shows under the fill; the whole rectangle without a fill method.</summary>
    public UiRect GetFilledRect(UiRect rect)
    {
        float amount = _fillAmount;
        switch (_fillMethod)
        {
            case FillMethod.Horizontal:
            {
                float w = rect.Width * amount;
                float x = _fillOrigin == FillOrigin.Start ? rect.X : rect.XMax - w;
                return new UiRect(x, rect.Y, w, rect.Height);
            }
            case FillMethod.Vertical:
            {
                float h = rect.Height * amount;
                float y = _fillOrigin == FillOrigin.Start ? rect.Y : rect.YMax - h;
                return new UiRect(rect.X, y, rect.Width, h);
            }
            default:
                return rect;
        }
    }

    /// <summary>A circle takes the pointer only inside its ellipse; other shapes over their whole rectangle, filled or not.</summary>
    protected internal override bool HitTest(UiRect rect, Vector2 point) =>
        _shape == ImageShape.Circle && _texture.Length == 0 ? rect.EllipseContains(point) : rect.Contains(point);
}
