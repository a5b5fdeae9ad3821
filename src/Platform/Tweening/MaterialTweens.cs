using System.Numerics;
using FeverBoard.Platform.Rendering;
using Color = FeverBoard.Platform.Rendering.Color;

namespace FeverBoard.Platform.Tweening;

/// <summary>
/// Tweens of a material's colours. A material belongs to no engine, so these run on <see cref="TweenEngine.Current"/>
/// unless an engine is given; link them to the renderer's object (<c>SetLink</c>) to stop them with it.
/// </summary>
public static class MaterialTweens
{
    /// <summary>The main colour ("_BaseColor") to <paramref name="end"/>, alpha included.</summary>
    public static Tweener TweenColor(this Material material, Color end, float duration, TweenEngine? engine = null) =>
        TweenColor(material, end, ShaderProperty.BaseColor, duration, engine);

    /// <summary>The colour property <paramref name="propertyId"/> (see <see cref="ShaderProperty.Id"/>) to <paramref name="end"/>.</summary>
    public static Tweener TweenColor(this Material material, Color end, int propertyId, float duration, TweenEngine? engine = null)
    {
        ArgumentNullException.ThrowIfNull(material);
        Tweener t = (engine ?? TweenEngine.Current).Create(TweenKind.MaterialColor, material, end.ToVector4(), duration);
        t.SetProperty(propertyId);
        return t;
    }

    /// <summary>The alpha of the main colour to <paramref name="alpha"/>; red, green and blue are left alone.</summary>
    internal static Tweener TweenFade(this Material material, float alpha, float duration, TweenEngine? engine = null) =>
        TweenFade(material, alpha, ShaderProperty.BaseColor, duration, engine);

    /// <summary>The alpha of colour property <paramref name="propertyId"/> to <paramref name="alpha"/>.</summary>
    internal static Tweener TweenFade(this Material material, float alpha, int propertyId, float duration, TweenEngine? engine = null)
    {
        ArgumentNullException.ThrowIfNull(material);
        Tweener t = (engine ?? TweenEngine.Current).Create(TweenKind.MaterialAlpha, material, new Vector4(alpha, 0f, 0f, 0f), duration);
        t.SetProperty(propertyId);
        return t;
    }
}
