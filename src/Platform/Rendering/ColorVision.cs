namespace FeverBoard.Platform.Rendering;

/// <summary>The kinds of dichromacy a palette can be checked against.</summary>
public enum ColorVisionDeficiency
{
    /// <summary>Typical colour vision: the colour unchanged.</summary>
    None,

    /// <summary>No long-wavelength (red) cones.</summary>
    Protanopia,

    /// <summary>No medium-wavelength (green) cones; the most common kind.</summary>
    Deuteranopia,

    /// <summary>No short-wavelength (blue) cones.</summary>
    Tritanopia,
}

/// <summary>
/// Simulates how a colour looks under a colour-vision deficiency and measures how far apart two colours look, so a
/// palette can be checked to stay distinguishable for players who cannot tell some of its colours apart.
/// </summary>
public static class ColorVision
{
    // Full-severity dichromacy matrices on linear sRGB, from Machado, Oliveira and Fernandes (2009), "A
    // physiologically-based model for simulation of color vision deficiency".
    private static readonly float[] Protan =
    [
        0.152286f, 1.052583f, -0.204868f,
        0.114503f, 0.786281f, 0.099216f,
        -0.003882f, -0.048116f, 1.051998f,
    ];

    private static readonly float[] Deutan =
    [
        0.367322f, 0.860646f, -0.227968f,
        0.280085f, 0.672501f, 0.047413f,
        -0.011820f, 0.042940f, 0.968881f,
    ];

    private static readonly float[] Tritan =
    [
        1.255528f, -0.076749f, -0.178779f,
        -0.078411f, 0.930809f, 0.147602f,
        0.004733f, 0.691367f, 0.303900f,
    ];

    /// <summary>The sRGB colour as a viewer with <paramref name="deficiency"/> sees it (alpha kept).</summary>
    internal static Color Simulate(Color color, ColorVisionDeficiency deficiency)
    {
        float[]? m = deficiency switch
        {
            ColorVisionDeficiency.Protanopia => Protan,
            ColorVisionDeficiency.Deuteranopia => Deutan,
            ColorVisionDeficiency.Tritanopia => Tritan,
            _ => null,
        };
        if (m is null)
        {
            return color;
        }
        float r = ToLinear(color.R), g = ToLinear(color.G), b = ToLinear(color.B);
        return new Color(
            ToSrgb((m[0] * r) + (m[1] * g) + (m[2] * b)),
            ToSrgb((m[3] * r) + (m[4] * g) + (m[5] * b)),
            ToSrgb((m[6] * r) + (m[7] * g) + (m[8] * b)),
            color.A);
    }

    /// <summary>
    /// The CIE 1976 colour difference (Euclidean distance in CIELAB, D65 white) of two sRGB colours; about 2 is
    /// just noticeable side by side, above 20 reads as a different colour at a glance.
    /// </summary>
    public static float DeltaE(Color a, Color b)
    {
        (float l1, float a1, float b1) = ToLab(a);
        (float l2, float a2, float b2) = ToLab(b);
        float dl = l1 - l2, da = a1 - a2, db = b1 - b2;
        return MathF.Sqrt((dl * dl) + (da * da) + (db * db));
    }

    /// <summary>
    /// The WCAG 2 contrast ratio of two sRGB colours, from 1 (the same lightness) to 21 (black on white): how well
    /// text of one reads on the other, whatever their hues; 3 is the least for large text, 4.5 for body text.
    /// </summary>
    public static float ContrastRatio(Color a, Color b)
    {
        float la = RelativeLuminance(a), lb = RelativeLuminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    private static float RelativeLuminance(Color c) =>
        (0.2126f * ToLinear(c.R)) + (0.7152f * ToLinear(c.G)) + (0.0722f * ToLinear(c.B));

    /// <summary>The smallest <see cref="DeltaE"/> between any two colours of the palette as seen with the deficiency.</summary>
    internal static float SmallestDifference(IReadOnlyList<Color> palette, ColorVisionDeficiency deficiency)
    {
        float smallest = float.PositiveInfinity;
        for (int i = 0; i < palette.Count; i++)
        {
            Color a = Simulate(palette[i], deficiency);
            for (int j = i + 1; j < palette.Count; j++)
            {
                smallest = MathF.Min(smallest, DeltaE(a, Simulate(palette[j], deficiency)));
            }
        }
        return smallest;
    }

    private static float ToLinear(float c)
    {
        c = Math.Clamp(c, 0f, 1f);
        return c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
    }

    private static float ToSrgb(float c)
    {
        c = Math.Clamp(c, 0f, 1f);
        return c <= 0.0031308f ? c * 12.92f : (1.055f * MathF.Pow(c, 1f / 2.4f)) - 0.055f;
    }

    private static (float L, float A, float B) ToLab(Color c)
    {
        float r = ToLinear(c.R), g = ToLinear(c.G), b = ToLinear(c.B);
        float x = ((0.4124f * r) + (0.3576f * g) + (0.1805f * b)) / 0.95047f;
        float y = (0.2126f * r) + (0.7152f * g) + (0.0722f * b);
        float z = ((0.0193f * r) + (0.1192f * g) + (0.9505f * b)) / 1.08883f;
        float fx = LabF(x), fy = LabF(y), fz = LabF(z);
        return ((116f * fy) - 16f, 500f * (fx - fy), 200f * (fy - fz));
    }

    private static float LabF(float t) => t > 216f / 24389f ? MathF.Cbrt(t) : ((24389f / 27f * t) + 16f) / 116f;
}
