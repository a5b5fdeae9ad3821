using System.Numerics;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Platform.UI;

/// <summary>Frames of widgets found by walking up to their canvas, for queries between layout passes.</summary>
internal static class UiLayout
{
    /// <summary>The frame of <paramref name="obj"/>, or false when no canvas lies at or above it.</summary>
    internal static bool TryGetFrame(SceneObject obj, out UiFrame frame)
    {
        Canvas? canvas = obj.GetComponent<Canvas>();
        if (canvas is not null)
        {
            frame = CanvasFrame(canvas);
            return true;
        }
        Transform? parent = obj.Transform.Parent;
        if (parent is null || !TryGetFrame(parent.SceneObject, out UiFrame parentFrame))
        {
            frame = default;
            return false;
        }
        RectTransform? rect = obj.GetComponent<RectTransform>();
        frame = rect is null ? parentFrame : rect.Layout(parentFrame);
        return true;
    }

    internal static UiFrame CanvasFrame(Canvas canvas)
    {
        var screen = new Vector2(canvas.Engine.Screen.Width, canvas.Engine.Screen.Height);
        return UiFrame.ForCanvas(screen, Canvas.ComputeScaleFactor(screen, canvas.ReferenceResolution, canvas.MatchWidthOrHeight));
    }
}
