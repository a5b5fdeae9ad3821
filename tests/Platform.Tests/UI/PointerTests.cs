/*
 * Checks how scripted pointer input turns into clicks, hover and press state, and which widget
 * receives it when several overlap. Most tests arrange widgets around the shared button, play a
 * press and a release through the Click helper, and compare click counts. Others run the frames
 * one at a time to follow the state between press and release. One test reads that state from a
 * component's frame hook and from an R3 stream, to show what game code sees in the very frame of
 * the press.
 */
using System.Numerics;
using FeverBoard.Platform.Input;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.UI;
using R3;

namespace FeverBoard.Platform.Tests.UI;

public sealed class PointerTests : IDisposable
{
    /// <summary>
    /// Centre of the shared button. The default fixture has the reference size, so canvas units and
    /// screen pixels are the same here.
    /// </summary>
    private static readonly Vector2 At = new(300, 400);
    private readonly UiFixture _ui = new();
    private readonly Button _button;
    private int _clicks;

    public PointerTests()
    {
        _button = _ui.AddButton("button", At, new Vector2(200, 100));
        // Subscribed before anything a test adds, so this counter runs ahead of a listener that
        // throws.
        _button.Clicked += () => _clicks++;
    }

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Scripts are keyed by absolute frame number, so the press is placed relative to the current
    /// frame and the helper can be called repeatedly. With the default hold, a first call presses
    /// in frame 1, releases in frame 4 and runs five frames, one past the release.
    /// </summary>
    private void Click(Vector2 down, Vector2 up, int holdFrames = 3)
    {
        long f = _ui.Engine.Time.FrameCount + 1;
        _ui.Host.UsePointer(new ScriptedPointer().Press(f, down).Release(f + holdFrames, up));
        _ui.Host.Run(holdFrames + 2);
    }

    [Fact]
    public void PressAndReleaseOnTheButtonClickOnce()
    {
        // The button reaches 100 units to each side and 50 up and down, so the release at (90, 40)
        // is elsewhere but still on it.
        Click(At, At + new Vector2(90, 40));
        Assert.Equal(1, _clicks);
    }

    [Fact]
    public void TapWithinOneFrameStillClicks()
    {
        // Both the press and the release arrive in frame 2, so no frame ever starts with the
        // pointer held down.
        _ui.Host.UsePointer(new ScriptedPointer().Tap(2, At));
        _ui.Host.Run(4);
        Assert.Equal(1, _clicks);
    }

    [Theory]
    [InlineData(0f, 0f, 200f, 0f)] // released off the button
    [InlineData(200f, 0f, 0f, 0f)] // pressed off the button, released on it
    [InlineData(101f, 0f, 101f, 0f)] // just past the right edge both times
    public void PressAndReleaseNotBothOnTheButtonDoNotClick(float downX, float downY, float upX, float upY)
    {
        Click(At + new Vector2(downX, downY), At + new Vector2(upX, upY));
        Assert.Equal(0, _clicks);
    }

    [Fact]
    public void NonInteractableButtonTakesThePressButDoesNotClick()
    {
        Button below = _ui.AddButton("below", At, new Vector2(400, 400));
        // Move the first button to the end of the canvas's children so that it draws over the new one.
        _button.Transform.SetParent(null, keepWorld: false);
        _button.Transform.SetParent(_ui.CanvasObject.Transform, keepWorld: false);
        int belowClicks = 0;
        below.Clicked += () => belowClicks++;
        _button.Interactable = false;
        Click(At, At);
        // Both counts must stay 0: the disabled button does not click, and it also keeps the press
        // from reaching the enabled one below.
        Assert.Equal((0, 0), (_clicks, belowClicks));
        Assert.Equal(SelectableState.Disabled, _button.CurrentState);
    }

    public static TheoryData<bool, bool, int> GroupCases => new()
    {
        // Group interactable, group blocks raycasts -> clicks on the button inside the group's panel.
        { true, true, 1 },
        { false, true, 0 },
        { true, false, 0 },
        { false, false, 0 },
    };

    [Theory]
    [MemberData(nameof(GroupCases))]
    public void CanvasGroupGovernsTheButtonsBelowIt(bool interactable, bool blocksRaycasts, int expectedClicks)
    {
        SceneObject panel = _ui.AddRect("panel", Vector2.Zero, At, new Vector2(600, 600)).SceneObject;
        CanvasGroup group = panel.AddComponent<CanvasGroup>();
        group.Interactable = interactable;
        group.BlocksRaycasts = blocksRaycasts;
        _button.Transform.SetParent(panel.Transform, keepWorld: false);
        // The button was anchored to the canvas corner. Anchoring it to the centre of the panel,
        // itself centred on At, puts it back under the click point.
        _button.GetComponent<RectTransform>()!.SetAnchors(new Vector2(0.5f));
        _button.GetComponent<RectTransform>()!.AnchoredPosition = Vector2.Zero;
        Click(At, At);
        Assert.Equal(expectedClicks, _clicks);
    }

    [Fact]
    public void PointerPassesThroughAGroupThatDoesNotBlockToTheWidgetBelow()
    {
        // Added after the button, so it is drawn over it and would take the press if its group
        // blocked raycasts.
        SceneObject overlay = _ui.AddRect("overlay", Vector2.Zero, At, new Vector2(600, 600)).SceneObject;
        overlay.AddComponent<Image>();
        overlay.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        Click(At, At);
        Assert.Equal(1, _clicks);
    }

    [Fact]
    public void TopMostWidgetInDrawOrderTakesThePress()
    {
        // A later sibling draws over the button and has no selectable: the button must not click.
        SceneObject cover = _ui.AddRect("cover", Vector2.Zero, At, new Vector2(50, 50)).SceneObject;
        cover.AddComponent<Image>();
        Click(At, At);
        Assert.Equal(0, _clicks);
        // The cover is a plain image with nothing to press, yet it counts as interface. The second
        // click, 80 units to the right, is outside the cover's half width of 25 but still within
        // the button's 100.
        Assert.True(_ui.Ui.IsPointerOverUi);
        Click(At + new Vector2(80, 0), At + new Vector2(80, 0));
        Assert.Equal(1, _clicks);
    }

    [Fact]
    public void LabelOnTheButtonForwardsThePressToIt()
    {
        // The label is a child of the button, unlike the covering sibling in the test above, so
        // the press can pass up to a selectable parent.
        SceneObject label = _ui.Engine.CreateObject("label", _button.Transform);
        label.AddComponent<UiText>().RaycastTarget = true;
        Click(At, At);
        Assert.Equal(1, _clicks);
    }

    [Fact]
    public void CircleImageTakesThePointerOnlyInsideItsEllipse()
    {
        _button.GetComponent<Image>()!.Shape = ImageShape.Circle;
        // The ellipse has half axes 100 and 50. For (95, 45) the sum 0.95² + 0.9² is about 1.71,
        // which is above 1 and so outside, although the point lies within the rectangle. For (60,
        // 0) it is 0.36, which is inside.
        Click(At + new Vector2(95, 45), At + new Vector2(95, 45));
        Assert.Equal(0, _clicks);
        Click(At + new Vector2(60, 0), At + new Vector2(60, 0));
        Assert.Equal(1, _clicks);
    }

    [Fact]
    public void HiddenOrDisabledButtonTakesNoPress()
    {
        _button.SceneObject.SetActive(false);
        Click(At, At);
        _button.SceneObject.SetActive(true);
        // Only the button component is switched off here, so its object and image stay in the
        // scene.
        _button.Enabled = false;
        Click(At, At);
        Assert.Equal(0, _clicks);
        // Its image still covers the point, so the pointer is over the interface.
        Assert.True(_ui.Ui.IsPointerOverUi);
    }

    [Fact]
    public void ButtonMadeNonInteractableWhileHeldDoesNotClick()
    {
        _ui.Host.UsePointer(new ScriptedPointer().Press(1, At).Release(4, At));
        // Stops between the press in frame 1 and the release in frame 4, so that the button
        // changes while it is held. The next four frames include the release.
        _ui.Host.Run(2);
        Assert.True(_button.IsPressed);
        _button.Interactable = false;
        _ui.Host.Run(4);
        Assert.Equal(0, _clicks);
    }

    [Fact]
    public void PressedButtonTintsItsImageOnlyWhileThePointerIsOverIt()
    {
        Image image = _button.GetComponent<Image>()!;
        // The colours are read after frames 1 and 3, both before the release in frame 5, so the
        // tint goes away because the pointer left and not because the press ended.
        _ui.Host.UsePointer(new ScriptedPointer().Press(1, At).Move(3, At + new Vector2(500, 0)).Release(5, At));
        _ui.Host.Run(1);
        _ui.Ui.UpdateLayout();
        Assert.Equal(_button.PressedColor, image.DrawColor);
        _ui.Host.Run(2);
        _ui.Ui.UpdateLayout();
        Assert.Equal(_button.NormalColor, image.DrawColor);
    }

    [Fact]
    public void PointerOverUiFollowsThePositionAndPressOriginLastsThroughTheRelease()
    {
        // The press begins off the widgets in frame 2 and then moves onto the button. Over follows
        // the pointer from frame to frame, while Started keeps the answer given at the press and
        // stays false.
        _ui.Host.UsePointer(new ScriptedPointer().Move(1, At).Press(2, new Vector2(900, 2000)).Move(3, At).Release(4, At));
        var seen = new List<(bool Over, bool Started)>();
        for (int i = 0; i < 5; i++)
        {
            _ui.Host.Frame();
            seen.Add((_ui.Ui.IsPointerOverUi, _ui.Ui.PressStartedOverUi));
        }
        Assert.Equal([(true, false), (false, false), (true, false), (true, false), (true, false)], seen);
        Assert.Equal(0, _clicks);
    }

    [Fact]
    public void PressOnAWidgetIsMarkedUntilTheFrameAfterItsRelease()
    {
        _ui.Host.UsePointer(new ScriptedPointer().Press(1, At).Move(2, new Vector2(900, 2000)).Release(3, new Vector2(900, 2000)));
        var seen = new List<(bool Started, bool Pressed)>();
        for (int i = 0; i < 4; i++)
        {
            _ui.Host.Frame();
            seen.Add((_ui.Ui.PressStartedOverUi, _ui.Ui.PressedSelectable == _button));
        }
        // Leaving the button in frame 2 does not drop the press. In the release frame the pressed
        // widget is already cleared but Started still holds, so code that acts on a release can
        // tell where the press began. Both are clear in frame 4.
        Assert.Equal([(true, true), (true, true), (true, false), (false, false)], seen);
    }

    /// <summary>Reads the widget system as game code does, from its frame hook, on every frame a press begins.</summary>
    private sealed class PressProbe : Component
    {
        public List<(long Frame, bool Over, bool Started)> Seen { get; } = [];

        public Action<long>? EachFrame { get; set; }

        protected internal override void OnFrame()
        {
            // Records before EachFrame runs, so what the callback changes cannot affect the
            // reading of the same frame.
            UiSystem ui = UiSystem.Of(Engine);
            if (Input.PointerWentDown)
            {
                Seen.Add((Time.FrameCount, ui.IsPointerOverUi, ui.PressStartedOverUi));
            }
            EachFrame?.Invoke(Time.FrameCount);
        }
    }

    [Fact]
    public void GameCodeSeesOnThePressFrameItselfWhetherThePressBeganOnAWidget()
    {
        // Presses on and off the button, held or tapped within one frame, and one on the button shown by game code
        // in the frame before: a game that ignored presses on widgets would steer on any of these it misread.
        var off = new Vector2(900, 2000);
        _ui.Host.UsePointer(new ScriptedPointer()
            .Press(1, At).Release(3, At)
            .Press(4, off).Release(5, off)
            .Tap(7, At)
            .Tap(9, off)
            .Press(11, At).Release(12, At)
            .Press(14, At).Release(15, At));
        var probe = _ui.Engine.CreateObject("probe").AddComponent<PressProbe>();
        // The button is hidden from the hook of frame 10 and shown again from that of frame 13.
        // The press at 11 therefore finds nothing, and the one at 14 must hit a button that has
        // been back for just one frame.
        probe.EachFrame = frame => _button.SceneObject.SetActive(frame is < 10 or >= 13);
        var fromStream = new List<bool>();
        using IDisposable sub = Observable.EveryUpdate(_ui.Engine.FrameProvider)
            .Where(_ => _ui.Engine.Input.PointerWentDown)
            .Subscribe(_ => fromStream.Add(_ui.Ui.PressStartedOverUi));

        _ui.Host.Run(16);

        Assert.Equal(
            [(1, true, true), (4, false, false), (7, true, true), (9, false, false), (11, false, false), (14, true, true)],
            probe.Seen);
        Assert.Equal([true, false, true, false, false, true], fromStream);
    }

    [Fact]
    public void ThrowingListenerIsLoggedAndTheOthersStillRun()
    {
        var errors = new List<string>();
        using IDisposable listen = _ui.Engine.Log.Listen((level, message) =>
        {
            if (level == Platform.Diagnostics.LogLevel.Error)
            {
                errors.Add(message);
            }
        });
        // Sits between two counting listeners, so the test shows that the one before and the one
        // after it both run.
        _button.Clicked += () => throw new InvalidOperationException("boom");
        int after = 0;
        _button.Clicked += () => after++;
        Click(At, At);
        Assert.Equal((1, 1), (_clicks, after));
        Assert.Single(errors);
    }

    [Fact]
    public void CanvasWithHigherSortOrderTakesThePointerFirst()
    {
        SceneObject topObject = _ui.Engine.CreateObject("top canvas");
        var top = topObject.AddComponent<Canvas>();
        top.SortOrder = 1;
        Button over = _ui.AddButton("over", At, new Vector2(50, 50), topObject);
        int overClicks = 0;
        over.Clicked += () => overClicks++;
        Click(At, At);
        // Changing the order between clicks moves the second press to the shared button, so a sort
        // order set at run time has to take effect.
        top.SortOrder = -1;
        Click(At, At);
        Assert.Equal((1, 1), (_clicks, overClicks));
    }
}
