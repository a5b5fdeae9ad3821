using System.Numerics;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Platform.Rendering;

/// <summary>The procedural shapes of <see cref="Primitives"/>.</summary>
public enum PrimitiveShape
{
    Box,
    RoundedBox,
    Sphere,
    Cylinder,
    Capsule,
    Plane,

    /// <summary>A flat badge: a regular polygon, or a star when it has an inner radius (see <see cref="Primitives.Prism"/>).</summary>
    Prism,

    /// <summary>A cone along Y: radius, height, segments.</summary>
    Cone,
}

/// <summary>
/// A procedural mesh as content files describe it; each shape reads the fields it needs (box: size; rounded box:
/// size, corner radius, segments; sphere: radius, segments, rings; cylinder: radius, height, segments, caps;
/// capsule: radius, height, segments, rings; cone: radius, height, segments; plane: size X and Z, subdivisions; prism: segments as its corners
/// (default 6), radius, height as its depth along Z, inner radius for a star).
/// </summary>
public sealed class PrimitiveRecipe
{
    [DesignerField("shape")]
    public PrimitiveShape Shape = PrimitiveShape.Box;

    [DesignerField("size")]
    public Vector3 Size = Vector3.One;

    [DesignerField("radius")]
    public float Radius = 0.5f;

    [DesignerField("height")]
    public float Height = 2f;

    [DesignerField("cornerRadius")]
    public float CornerRadius = 0.1f;

    /// <summary>Steps around a round shape (default 24), or per rounded edge of a rounded box (default 4, at most 8); 0 for the default.</summary>
    [DesignerField("segments")]
    public int Segments;

    [DesignerField("rings")]
    public int Rings = 16;

    [DesignerField("caps")]
    public bool Caps = true;

    [DesignerField("subdivisions")]
    public int Subdivisions = 1;

    /// <summary>The radius of a star's dents; 0 for a plain polygon.</summary>
    [DesignerField("innerRadius")]
    public float InnerRadius;

    /// <summary>More steps than this around a shape would pass the renderer's 65,535 vertices per mesh.</summary>
    internal const int MaxSteps = 256;

    /// <summary>A plane of (n + 1)^2 vertices stays within 65,535 up to this.</summary>
    internal const int MaxSubdivisions = 254;

    /// <summary>Makes the mesh.</summary>
    /// <exception cref="DesignerValueException">A field holds a value no mesh can be made of.</exception>
    public Mesh Build()
    {
        Check();
        // A rounded box grows with the square of its edge steps on every face: a few steps look round already.
        int around = Segments > 0 ? Segments : 24;
        return Shape switch
        {
            PrimitiveShape.RoundedBox => Primitives.RoundedBox(Size, CornerRadius, Segments > 0 ? Math.Min(Segments, 8) : 4),
            PrimitiveShape.Sphere => Primitives.Sphere(Radius, around, Rings),
            PrimitiveShape.Cylinder => Primitives.Cylinder(Radius, Height, around, Caps),
            PrimitiveShape.Capsule => Primitives.Capsule(Radius, Height, around, Math.Max(1, Rings / 2)),
            PrimitiveShape.Plane => Primitives.Plane(Size.X, Size.Z, Subdivisions),
            PrimitiveShape.Cone => Primitives.Cone(Radius, Height, around),
            PrimitiveShape.Prism => Primitives.Prism(Segments > 0 ? Segments : 6, Radius, Height, InnerRadius),
            _ => Primitives.Box(Size),
        };
    }

    private void Check()
    {
        if (Size.X < 0f || Size.Y < 0f || Size.Z < 0f)
        {
            throw new DesignerValueException("primitive.size", $"a primitive's size cannot be negative, not ({Size.X}, {Size.Y}, {Size.Z})");
        }
        CheckLength("radius", Radius);
        CheckLength("height", Height);
        CheckLength("cornerRadius", CornerRadius);
        CheckLength("innerRadius", InnerRadius);
        CheckSteps("segments", Segments, MaxSteps);
        CheckSteps("rings", Rings, MaxSteps);
        CheckSteps("subdivisions", Subdivisions, MaxSubdivisions);
    }

    private static void CheckLength(string field, float value)
    {
        if (value < 0f)
        {
            throw new DesignerValueException($"primitive.{field}", $"a primitive's {field} cannot be negative, not {value}");
        }
    }

    private static void CheckSteps(string field, int value, int max)
    {
        if (value is < 0 || value > max)
        {
            throw new DesignerValueException($"primitive.{field}", $"a primitive's {field} must lie between 0 and {max}, not {value}");
        }
    }
}
