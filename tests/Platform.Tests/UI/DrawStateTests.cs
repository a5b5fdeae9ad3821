/*
 * Checks what widgets hand to the renderer: the filled part of an image, the alpha and tint it is
 * drawn with, and which graphics are in the draw list and in what order. Each test builds its
 * widgets in a fresh fixture, brings the layout up to date directly or through a host frame, and
 * then reads the results, because draw values are produced by the layout pass. The last test
 * drives pointer input and layout by hand to measure their allocations.
 */
using System.Numerics;
using FeverBoard.Platform.Input;
using FeverBoard.Platform.Rendering;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.UI;

namespace FeverBoard.Platform.Tests.UI;

/// <summary>
/// xUnit does not run the classes of one collection in parallel with each other, which keeps this
/// class apart from the others that join the same collection.
/// </summary>
[Collection(AllocationMeasurement.Name)]
public sealed class DrawStateTests : IDisposable
{
    private readonly UiFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// The cut keeps amount x length and stays attached to the origin side. Horizontal from End at
    /// 0.25 keeps 400 x 0.25 = 100 units, so X becomes 100 + 400 - 100 = 400. An amount of -2
    /// counts as 0, which leaves a zero height at the far edge, 200 + 50 = 250, and NaN also gives
    /// an empty fill.
    /// </summary>
    public static TheoryData<FillMethod, FillOrigin, float, UiRect> FillCases => new()
    {
        // Rectangle (100, 200, 400 x 50) filled by method and origin.
        { FillMethod.None, FillOrigin.Start, 0.25f, new UiRect(100, 200, 400, 50) },
        { FillMethod.Horizontal, FillOrigin.Start, 0.25f, new UiRect(100, 200, 100, 50) },
        { FillMethod.Horizontal, FillOrigin.End, 0.25f, new UiRect(400, 200, 100, 50) },
        { FillMethod.Vertical, FillOrigin.Start, 0.5f, new UiRect(100, 200, 400, 25) },
        { FillMethod.Vertical, FillOrigin.End, 0.5f, new UiRect(100, 225, 400, 25) },
        { FillMethod.Horizontal, FillOrigin.Start, 0f, new UiRect(100, 200, 0, 50) },
        { FillMethod.Horizontal, FillOrigin.Start, 1f, new UiRect(100, 200, 400, 50) },
        // Out of range amounts are clamped.
        { FillMethod.Horizontal, FillOrigin.Start, 1.5f, new UiRect(100, 200, 400, 50) },
        { FillMethod.Vertical, FillOrigin.End, -2f, new UiRect(100, 250, 400, 0) },
        { FillMethod.Horizontal, FillOrigin.Start, float.NaN, new UiRect(100, 200, 0, 50) },
    };

    [Theory]
    [MemberData(nameof(FillCases))]
    public void FillCutsTheRectangleFromItsOrigin(FillMethod method, FillOrigin origin, float amount, UiRect expected)
    {
        // The widget's own size is zero because GetFilledRect works on the rectangle passed to it,
        // so no layout is needed here.
        var image = _ui.AddRect("bar", Vector2.Zero, Vector2.Zero, Vector2.Zero).SceneObject.AddComponent<Image>();
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = amount;
        LayoutTests.AssertRect(expected, image.GetFilledRect(new UiRect(100, 200, 400, 50)));
    }

    [Fact]
    public void NestedGroupAlphasMultiplyIntoTheSubtreeAndADisabledGroupCountsForNothing()
    {
        SceneObject outer = _ui.AddRect("outer", new Vector2(0.5f), Vector2.Zero, new Vector2(500, 500)).SceneObject;
        CanvasGroup outerGroup = outer.AddComponent<CanvasGroup>();
        outerGroup.Alpha = 0.5f;
        SceneObject inner = _ui.AddRect("inner", new Vector2(0.5f), Vector2.Zero, new Vector2(100, 100), outer).SceneObject;
        CanvasGroup innerGroup = inner.AddComponent<CanvasGroup>();
        innerGroup.Alpha = 0.5f;
        // This image sits on the same object as the outer group, which shows that a group also
        // fades its own object and not just its children.
        Image own = outer.AddComponent<Image>();
        Image child = inner.AddComponent<Image>();
        child.Color = new Color(1f, 0f, 0f, 0.8f);
        Image beside = _ui.AddRect("beside", new Vector2(0.5f), Vector2.Zero, new Vector2(100, 100)).SceneObject.AddComponent<Image>();

        _ui.Ui.UpdateLayout();
        // The child gets 0.5 x 0.5 = 0.25, and the sibling outside both groups keeps 1. The
        // child's own alpha is multiplied in as well: 0.8 x 0.25 = 0.2.
        Assert.Equal((0.5f, 0.25f, 1f), (own.GroupAlpha, child.GroupAlpha, beside.GroupAlpha));
        Assert.Equal(new Color(1f, 0f, 0f, 0.2f), child.DrawColor);

        innerGroup.Enabled = false;
        _ui.Ui.UpdateLayout();
        Assert.Equal(0.5f, child.GroupAlpha);
    }

    [Fact]
    public void DrawListRunsBackToFrontAndSkipsInactiveAndDisabledWidgets()
    {
        Image a = _ui.AddRect("a", Vector2.Zero, Vector2.Zero, Vector2.One).SceneObject.AddComponent<Image>();
        SceneObject bObject = _ui.AddRect("b", Vector2.Zero, Vector2.Zero, Vector2.One).SceneObject;
        Image b = bObject.AddComponent<Image>();
        // Made before the later siblings but drawn straight after its parent: the list goes depth
        // first, with a parent ahead of its children.
        UiText bLabel = _ui.Engine.CreateObject("label", bObject.Transform).AddComponent<UiText>();
        Image hidden = _ui.AddRect("hidden", Vector2.Zero, Vector2.Zero, Vector2.One).SceneObject.AddComponent<Image>();
        hidden.SceneObject.SetActive(false);
        Image off = _ui.AddRect("off", Vector2.Zero, Vector2.Zero, Vector2.One).SceneObject.AddComponent<Image>();
        off.Enabled = false;

        _ui.Ui.UpdateLayout();
        Assert.Equal<Graphic>([a, b, bLabel], _ui.Ui.DrawList);
    }

    [Fact]
    public void DisabledCanvasDrawsNothingAndTakesNoPointer()
    {
        Button button = _ui.AddButton("button", new Vector2(100, 100), new Vector2(50, 50));
        _ui.Canvas.Enabled = false;
        _ui.Host.UsePointer(new ScriptedPointer().Move(1, new Vector2(100, 100)));
        _ui.Host.Frame();
        Assert.Empty(_ui.Ui.DrawList);
        Assert.False(_ui.Ui.IsPointerOverUi);
        // The script has no further move, so the pointer still rests at (100, 100) and the next
        // frame must find the button there by itself.
        _ui.Canvas.Enabled = true;
        _ui.Host.Frame();
        Assert.Same(button.GetComponent<Image>(), _ui.Ui.HoveredGraphic);
    }

    [Fact]
    public void NonInteractableButtonDrawsWithTheDisabledTint()
    {
        Button button = _ui.AddButton("button", new Vector2(100, 100), new Vector2(50, 50));
        button.Interactable = false;
        _ui.Ui.UpdateLayout();
        Assert.Equal(button.DisabledColor, button.GetComponent<Image>()!.DrawColor);
    }

    [Fact]
    public void LayoutAndPointerDispatchAllocateNothingInSteadyState()
    {
        for (int i = 0; i < 20; i++)
        {
            SceneObject panel = _ui.AddRect($"panel{i}", new Vector2(0.5f), new Vector2(i, i), new Vector2(100, 100)).SceneObject;
            panel.AddComponent<CanvasGroup>();
            _ui.AddButton($"button{i}", new Vector2(50, 50), new Vector2(40, 40), panel);
            _ui.Engine.CreateObject($"label{i}", panel.Transform).AddComponent<UiText>().Text = "label";
        }
        // The press and release fall in the warm-up frames 1 to 9, so whatever is allocated once
        // on first use is spent before the measurement. The point is the canvas centre, which all
        // twenty buttons cover.
        var input = new PointerInput { Source = new ScriptedPointer().Press(3, new Vector2(540, 1170)).Release(6, new Vector2(540, 1170)) };
        UiSystem ui = _ui.Ui;
        for (int f = 1; f < 10; f++)
        {
            input.BeginFrame(f);
            ui.DispatchPointer(input);
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        // BeginFrame comes first because the dispatch reads the input state of that frame. These
        // 100 frames hold no new pointer events and no widget changes, which is the steady state
        // being measured.
        for (int f = 10; f < 110; f++)
        {
            input.BeginFrame(f);
            ui.DispatchPointer(input);
            ui.UpdateLayout();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
