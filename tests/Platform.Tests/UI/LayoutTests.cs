using System.Numerics;
using FeverBoard.Platform.UI;

namespace FeverBoard.Platform.Tests.UI;

public sealed class LayoutTests
{
    public static TheoryData<int, int, float> ScaleCases => new()
    {
        // Viewport, and the scale: the reference itself, half of it, and two aspects off the reference at match 0.5.
        { 1080, 2340, 1f },
        { 540, 1170, 0.5f },
        { 2160, 2340, 1.4142135f },
        { 1080, 1170, 0.70710677f },
    };

    [Theory]
    [MemberData(nameof(ScaleCases))]
    public void CanvasScaleBlendsWidthAndHeightRatiosInLogSpace(int width, int height, float expected)
    {
        float scale = Canvas.ComputeScaleFactor(new Vector2(width, height), Canvas.DefaultReferenceResolution, 0.5f);
        Assert.Equal(expected, scale, 4);
    }

    [Theory]
    [InlineData(0f, 0.5f)]
    [InlineData(1f, 1f)]
    public void MatchPicksTheWidthOrTheHeightRatio(float match, float expected)
    {
        // 540 x 2340: half the reference width, the full height.
        Assert.Equal(expected, Canvas.ComputeScaleFactor(new Vector2(540, 2340), Canvas.DefaultReferenceResolution, match), 4);
    }

    public static TheoryData<int, int, Vector2, Vector2, Vector2, Vector2, Vector2, UiRect> RectCases => new()
    {
        // Screen, anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> screen rect (pixels, Y up).
        // Centred 200 x 100 box at the reference size and at half of it.
        { 1080, 2340, new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(200, 100), new UiRect(440, 1120, 200, 100) },
        { 540, 1170, new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(200, 100), new UiRect(220, 560, 100, 50) },
        // Top-left corner anchor, pivot at the box's top left, moved 10 right and 20 down.
        { 1080, 2340, new(0, 1), new(0, 1), new(0, 1), new(10, -20), new(300, 60), new UiRect(10, 2260, 300, 60) },
        { 540, 1170, new(0, 1), new(0, 1), new(0, 1), new(10, -20), new(300, 60), new UiRect(5, 1130, 150, 30) },
        // Stretched across the bottom with 40 units of margin each side and a height of 100.
        { 1080, 2340, new(0, 0), new(1, 0), new(0.5f, 0), new(0, 30), new(-80, 100), new UiRect(40, 30, 1000, 100) },
        { 540, 1170, new(0, 0), new(1, 0), new(0.5f, 0), new(0, 30), new(-80, 100), new UiRect(20, 15, 500, 50) },
        // A wider window than the reference: the stretched bar follows the canvas width (1527.4 units at scale 1.414).
        { 2160, 2340, new(0, 0), new(1, 0), new(0.5f, 0), Vector2.Zero, new(0, 100), new UiRect(0, 0, 2160, 141.42136f) },
    };

    [Theory]
    [MemberData(nameof(RectCases))]
    public void AnchorsPivotPositionAndSizeGiveTheScreenRectangle(
        int width, int height, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size, UiRect expected)
    {
        using var ui = new UiFixture(width, height);
        RectTransform rect = ui.AddRect("box", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        AssertRect(expected, rect.ScreenRect);
    }

    [Fact]
    public void ChildAnchorsReferToTheParentRectangleAndItsScale()
    {
        using var ui = new UiFixture(540, 1170);
        RectTransform panel = ui.AddRect("panel", new Vector2(0.5f), new Vector2(100, 0), new Vector2(400, 200));
        panel.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        RectTransform child = ui.AddRect("child", new Vector2(1f, 1f), Vector2.Zero, new Vector2(20, 20), panel.SceneObject);
        child.Pivot = new Vector2(1f, 1f);
        // Panel centre at canvas (640, 1170) -> pixels (320, 585); doubled in X it spans 800 units = 400 px wide.
        AssertRect(new UiRect(120, 535, 400, 100), panel.ScreenRect);
        // The child's top-right corner sits on the panel's, and it too is doubled in X.
        AssertRect(new UiRect(500, 625, 20, 10), child.ScreenRect);
    }

    [Fact]
    public void MovingTheTransformMovesTheWidgetAndKeepsTheAnchoredPositionInStep()
    {
        using var ui = new UiFixture();
        RectTransform rect = ui.AddRect("box", new Vector2(0f), new Vector2(100, 100), new Vector2(10, 10));
        ui.Host.Frame();
        // Local position is relative to the canvas centre (540, 1170).
        Assert.Equal(new Vector3(-440, -1070, 0), rect.Transform.LocalPosition);
        rect.Transform.LocalPosition = new Vector3(0, 0, 5);
        Assert.Equal(new Vector2(540, 1170), rect.AnchoredPosition);
        AssertRect(new UiRect(535, 1165, 10, 10), rect.ScreenRect);
        rect.AnchoredPosition = new Vector2(50, 60);
        Assert.Equal(new Vector3(-490, -1110, 5), rect.Transform.LocalPosition);
    }

    [Fact]
    public void TransformMovedBeforeTheFirstLayoutIsKept()
    {
        // A copied template placed by code before it was ever drawn.
        using var ui = new UiFixture();
        RectTransform rect = ui.AddRect("line", new Vector2(0.5f), Vector2.Zero, new Vector2(10, 10));
        rect.Transform.LocalPosition = new Vector3(500, -800, 0);
        ui.Host.Frame();
        Assert.Equal(new Vector2(500, -800), rect.AnchoredPosition);
        AssertRect(new UiRect(1035, 365, 10, 10), rect.ScreenRect);
    }

    [Fact]
    public void AnchoredPositionSurvivesAViewportResize()
    {
        using var ui = new UiFixture();
        RectTransform rect = ui.AddRect("corner", new Vector2(1f, 1f), new Vector2(-50, -50), new Vector2(100, 100));
        ui.Host.Frame();
        ui.Engine.Screen.Width = 2160;
        ui.Host.Frame();
        Assert.Equal(new Vector2(-50, -50), rect.AnchoredPosition);
        float s = MathF.Sqrt(2f);
        AssertRect(new UiRect(2160 - (100 * s), 2340 - (100 * s), 100 * s, 100 * s), rect.ScreenRect);
    }

    [Fact]
    public void ObjectWithoutRectTransformFillsItsParent()
    {
        using var ui = new UiFixture(540, 1170);
        RectTransform panel = ui.AddRect("panel", new Vector2(0.5f), Vector2.Zero, new Vector2(200, 100));
        var plain = ui.Engine.CreateObject("plain", panel.Transform);
        var image = plain.AddComponent<Image>();
        ui.Ui.UpdateLayout();
        AssertRect(panel.ScreenRect, image.DrawRect);
    }

    internal static void AssertRect(UiRect expected, UiRect actual)
    {
        Assert.True(
            Near(expected.X, actual.X) && Near(expected.Y, actual.Y) && Near(expected.Width, actual.Width) && Near(expected.Height, actual.Height),
            $"Expected {expected}, got {actual}");
    }

    private static bool Near(float a, float b) => MathF.Abs(a - b) < 0.01f;
}
