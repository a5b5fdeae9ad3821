using System.Numerics;

namespace FeverBoard.Platform.UI;

/// <summary>
/// Where a widget's local space lies on the screen: the screen pixel of its pivot, pixels per local unit along
/// each axis, and its own size and pivot (which its children's anchors refer to).
/// </summary>
public readonly record struct UiFrame(Vector2 Origin, Vector2 Scale, Vector2 Size, Vector2 Pivot)
{
    /// <summary>The frame's rectangle in screen pixels.</summary>
    internal UiRect ScreenRect => UiRect.FromCorners(
        Origin + (Scale * (-Pivot * Size)),
        Origin + (Scale * ((Vector2.One - Pivot) * Size)));

    /// <summary>Pixels per local unit for lengths that do not stretch, such as font sizes and corner radii.</summary>
    public float UniformScale => MathF.Min(MathF.Abs(Scale.X), MathF.Abs(Scale.Y));

    /// <summary>A canvas covering a viewport of <paramref name="screen"/> pixels at <paramref name="scaleFactor"/> pixels per unit.</summary>
    internal static UiFrame ForCanvas(Vector2 screen, float scaleFactor) =>
        new(screen * 0.5f, new Vector2(scaleFactor), screen / scaleFactor, new Vector2(0.5f));
}
