using System.Numerics;

namespace FeverBoard.Platform.UI;

/// <summary>
/// An axis-aligned rectangle in screen pixels or canvas units, origin bottom left, Y up, like the pointer.
/// Width and height are never negative.
/// </summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    internal float XMax => X + Width;

    public float YMax => Y + Height;

    public Vector2 Min => new(X, Y);

    public Vector2 Max => new(XMax, YMax);

    public Vector2 Size => new(Width, Height);

    public Vector2 Center => new(X + (Width * 0.5f), Y + (Height * 0.5f));

    /// <summary>The rectangle spanned by two corners in any order.</summary>
    internal static UiRect FromCorners(Vector2 a, Vector2 b)
    {
        Vector2 min = Vector2.Min(a, b);
        Vector2 max = Vector2.Max(a, b);
        return new UiRect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>Whether <paramref name="point"/> lies inside; the lower and left edges count, the upper and right do not.</summary>
    public bool Contains(Vector2 point) => point.X >= X && point.X < XMax && point.Y >= Y && point.Y < YMax;

    /// <summary>Whether <paramref name="point"/> lies inside the ellipse inscribed in this rectangle.</summary>
    internal bool EllipseContains(Vector2 point)
    {
        if (Width <= 0f || Height <= 0f)
        {
            return false;
        }
        float dx = (point.X - (X + (Width * 0.5f))) / (Width * 0.5f);
        float dy = (point.Y - (Y + (Height * 0.5f))) / (Height * 0.5f);
        return (dx * dx) + (dy * dy) <= 1f;
    }
}
