using System.Numerics;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.UI;
using Color = FeverBoard.Platform.Rendering.Color;

namespace FeverBoard.Platform.Tweening;

/// <summary>Tweens of widgets: colours and alpha of images and texts, canvas-group alpha, anchored positions.</summary>
public static class UiTweens
{
    /// <summary>The widget's colour (an image's tint, a text's colour) to <paramref name="end"/>, alpha included.</summary>
    public static Tweener TweenColor(this Graphic graphic, Color end, float duration) =>
        Make(graphic, TweenKind.GraphicColor, end.ToVector4(), duration);

    /// <summary>The alpha of the widget's colour to <paramref name="alpha"/>.</summary>
    internal static Tweener TweenFade(this Graphic graphic, float alpha, float duration) =>
        Make(graphic, TweenKind.GraphicAlpha, new Vector4(alpha, 0f, 0f, 0f), duration);

    /// <summary>The group's alpha to <paramref name="alpha"/> (the group clamps it to 0..1).</summary>
    internal static Tweener TweenFade(this CanvasGroup group, float alpha, float duration) =>
        Make(group, TweenKind.CanvasGroupAlpha, new Vector4(alpha, 0f, 0f, 0f), duration);

    /// <summary>The anchored position to <paramref name="end"/>, in canvas units.</summary>
    internal static Tweener TweenAnchorPos(this RectTransform rect, Vector2 end, float duration) =>
        Make(rect, TweenKind.AnchoredPosition, new Vector4(end, 0f, 0f), duration);

    /// <summary>The anchored X to <paramref name="end"/>; Y is left alone.</summary>
    public static Tweener TweenAnchorPosX(this RectTransform rect, float end, float duration) =>
        Make(rect, TweenKind.AnchoredPositionX, new Vector4(end, 0f, 0f, 0f), duration);

    /// <summary>The anchored Y to <paramref name="end"/>; X is left alone.</summary>
    internal static Tweener TweenAnchorPosY(this RectTransform rect, float end, float duration) =>
        Make(rect, TweenKind.AnchoredPositionY, new Vector4(end, 0f, 0f, 0f), duration);

    private static Tweener Make(Component widget, TweenKind kind, Vector4 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(widget);
        return widget.Engine.Tweens.Create(kind, widget, end, duration);
    }
}
