using FeverBoard.Platform.Scenes;

namespace FeverBoard.Platform.UI;

/// <summary>Where the lines of a <see cref="UiText"/> sit in its rectangle.</summary>
public enum TextAlignment
{
    TopLeft,
    TopCenter,
    TopRight,
    MiddleLeft,
    Center,
    MiddleRight,
    BottomLeft,
    BottomCenter,
    BottomRight,
}

/// <summary>
/// Text in a widget's rectangle: one or more lines (split at '\n'), a font size in canvas units, a colour and an
/// alignment. Text that does not fit overflows the rectangle rather than being cut.
/// </summary>
public sealed class UiText : Graphic
{
    [DesignerField("text")]
    private string _text = string.Empty;

    [DesignerField("fontSize")]
    private float _fontSize = 60f;

    [DesignerField("alignment")]
    private TextAlignment _alignment = TextAlignment.Center;

    [DesignerField("font")]
    private string _font = string.Empty;

    [DesignerField("lineSpacing")]
    private float _lineSpacing = 1f;

    public UiText() => RaycastTarget = false;

    /// <summary>The string shown; null is taken as empty.</summary>
    public string Text
    {
        get => _text;
        set => _text = value ?? string.Empty;
    }

    /// <summary>Height of a line in canvas units.</summary>
    public float FontSize
    {
        get => _fontSize;
        set => _fontSize = MathF.Max(0f, value);
    }

    public TextAlignment Alignment
    {
        get => _alignment;
        set => _alignment = value;
    }

    /// <summary>Name of a font asset; empty for the platform's default bold sans-serif font.</summary>
    public string Font
    {
        get => _font;
        set => _font = value ?? string.Empty;
    }

    /// <summary>Distance between baselines as a multiple of <see cref="FontSize"/>.</summary>
    public float LineSpacing
    {
        get => _lineSpacing;
        set => _lineSpacing = MathF.Max(0f, value);
    }
}
