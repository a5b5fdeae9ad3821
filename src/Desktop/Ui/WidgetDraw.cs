using System.Numerics;
using Raylib_cs;

namespace FeverBoard.Desktop.Ui;

/// <summary>The raylib call a widget draw comes down to.</summary>
internal enum WidgetDrawKind
{
    Rectangle,
    RoundedRectangle,
    Circle,
    Ellipse,
    Texture,
    Text,
    BeginClip,
    EndClip,
}

/// <summary>
/// One raylib call of the widget drawing with its arguments in window pixels, as <see cref="UiRenderer"/> records
/// it when asked: replayed in order, these draw the same widgets with nothing of the widget system running.
/// </summary>
/// <param name="Kind">Which call.</param>
/// <param name="Area">The rectangle drawn (or the clip, in whole pixels); for a circle X, Y the centre and Width the radius; for an ellipse Width and Height its radii.</param>
/// <param name="Tint">The colour.</param>
/// <param name="Roundness">A rounded rectangle's roundness.</param>
/// <param name="Texture">A texture draw's texture.</param>
/// <param name="Font">A text line's font.</param>
/// <param name="Utf8">A text line's bytes, ended by a NUL.</param>
/// <param name="Position">A text line's top-left corner.</param>
/// <param name="Size">A text line's font size and spacing.</param>
internal readonly record struct WidgetDraw(
    WidgetDrawKind Kind,
    Rectangle Area,
    Color Tint,
    float Roundness = 0f,
    Texture2D Texture = default,
    Font Font = default,
    byte[]? Utf8 = null,
    Vector2 Position = default,
    Vector2 Size = default);
