/*
 * Compares a reused widget layout with one computed anew, for a list of named changes. The
 * constructor builds a small scene, and the theory lays it out, applies one change by name, lays
 * it out again and takes a snapshot of the draw list. FromScratch then forces a full pass, and its
 * snapshot must match. A separate test runs real frames to check that a press finds a widget moved
 * by game code in the frame before.
 */
using System.Numerics;
using FeverBoard.Platform.Input;
using FeverBoard.Platform.Rendering;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.UI;

namespace FeverBoard.Platform.Tests.UI;

/// <summary>
/// The widget layout is kept until something it reads changes. Each case changes one such thing after a layout and
/// compares what the next layout gives with what a layout forced from scratch gives: a change that does not reach
/// the kept layout leaves a stale rectangle, colour or draw order and fails here.
/// </summary>
public sealed class LayoutReuseTests : IDisposable
{
    /// <summary>
    /// Half the reference size in both directions, so one canvas unit is half a pixel throughout
    /// this class.
    /// </summary>
    private readonly UiFixture _ui = new(540, 1170);
    private readonly RectTransform _panel;
    private readonly CanvasGroup _group;
    private readonly Button _button;
    private readonly Image _icon;
    /// <summary>
    /// Starts inactive and carries an image, so opening it adds an entry to the draw list.
    /// </summary>
    private readonly RectTransform _closed;

    public LayoutReuseTests()
    {
        // The panel has no image at first. Changes to it are therefore seen through the button and
        // the icon below it, until the case that adds an image.
        _panel = _ui.AddRect("panel", new Vector2(0.5f), new Vector2(0f, 200f), new Vector2(600f, 400f));
        _group = _panel.SceneObject.AddComponent<CanvasGroup>();
        _button = _ui.AddButton("button", new Vector2(100f, 100f), new Vector2(120f, 60f), _panel.SceneObject);
        _icon = _ui.AddRect("icon", new Vector2(1f), new Vector2(-40f, -40f), new Vector2(50f, 50f), _panel.SceneObject).SceneObject.AddComponent<Image>();
        _closed = _ui.AddRect("closed", new Vector2(0.5f), Vector2.Zero, new Vector2(300f, 300f));
        _closed.SceneObject.AddComponent<Image>();
        _closed.SceneObject.SetActive(false);
    }

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Each name must match a case label in Apply exactly. Apply has no default branch, so an
    /// unmatched name changes nothing and the test fails on its check that the snapshots differ.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "a widget's transform moved by code",
        "a widget's transform scaled by code",
        "the panel above it moved by code",
        "its anchored position set",
        "its size set",
        "its anchors set",
        "its pivot set",
        "the panel closed",
        "a closed panel opened",
        "an image disabled",
        "an image added",
        "a widget destroyed at once",
        "a widget destroyed at the end of the frame",
        "a widget moved under another parent",
        "a widget moved out of the canvas",
        "a widget made under the canvas",
        "the group faded",
        "the group made not interactable",
        "the button made not interactable",
        "the button's tint changed",
        "the canvas scaled by its reference size",
        "a canvas added above",
        "the view resized",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_kept_layout_follows_every_change_it_reads(string change)
    {
        // This first pass creates the layout that the second one may reuse; without it the second
        // pass would have nothing stale to keep.
        _ui.Ui.UpdateLayout();
        List<string> before = Snapshot();

        Apply(change);
        _ui.Ui.UpdateLayout();
        List<string> kept = Snapshot();

        // Proves that the change is visible in the snapshot. Otherwise a change without effect
        // would pass the comparison below without testing anything.
        Assert.NotEqual(before, kept);
        // FromScratch lays the widgets out again and so replaces the kept result, which is why the
        // kept snapshot is taken before this call.
        Assert.Equal(FromScratch(), kept);
    }

    [Fact]
    public void A_widget_moved_in_a_frame_takes_the_press_of_the_next_one()
    {
        // Laid out at frame step 4 and moved at step 5 of frame 2: the press of frame 3 must find it where it now is,
        // 100 pixels (200 canvas units) to the right, clear of where it was.
        int clicks = 0;
        _button.Clicked += () => clicks++;
        _ui.Host.Frame();
        Vector2 target = _button.GetComponent<Image>()!.DrawRect.Center + new Vector2(100f, 0f);
        // The first frame has already run, so the four frames below are 2 to 5: the move in 2, the
        // press in 3 and the release in 4. The button is 120 units or 60 pixels wide, so a shift
        // of 100 pixels leaves no overlap with its old place.
        _ui.CanvasObject.AddComponent<MoveOnFrame>().Moves = (_button.Transform, 2, new Vector3(200f, 0f, 0f));
        _ui.Host.UsePointer(new ScriptedPointer().Press(3, target).Release(4, target));
        _ui.Host.Run(4);
        Assert.Equal(1, clicks);
    }

    private sealed class MoveOnFrame : Component
    {
        public (Transform Transform, long Frame, Vector3 By) Moves;

        protected internal override void OnFrame()
        {
            // The exact comparison makes the move happen once; a later frame would otherwise push
            // the button further away from the press.
            if (Engine.Time.FrameCount == Moves.Frame)
            {
                Moves.Transform.LocalPosition += Moves.By;
            }
        }
    }

    private void Apply(string change)
    {
        Engine e = _ui.Engine;
        switch (change)
        {
            case "a widget's transform moved by code":
                _icon.Transform.LocalPosition += new Vector3(10f, -5f, 0f);
                break;
            case "a widget's transform scaled by code":
                _icon.Transform.LocalScale = new Vector3(2f, 2f, 1f);
                break;
            case "the panel above it moved by code":
                _panel.Transform.LocalPosition += new Vector3(0f, 50f, 0f);
                break;
            case "its anchored position set":
                _icon.RectTransform!.AnchoredPosition = new Vector2(-10f, -10f);
                break;
            case "its size set":
                // The panel grows about its centre, so its right edge moves 50 units left and its
                // top 50 up. The icon is anchored to that corner and follows.
                _panel.SizeDelta = new Vector2(500f, 500f);
                break;
            case "its anchors set":
                // AnchorMax stays at (1, 1), so the icon now stretches with the panel: 600 + 50 by
                // 400 + 50 units.
                _icon.RectTransform!.AnchorMin = Vector2.Zero;
                break;
            case "its pivot set":
                // The panel's bottom-left corner moves to where its centre was, which carries the
                // children 300 units right and 200 up.
                _panel.Pivot = Vector2.Zero;
                break;
            case "the panel closed":
                _panel.SceneObject.SetActive(false);
                break;
            case "a closed panel opened":
                _closed.SceneObject.SetActive(true);
                break;
            case "an image disabled":
                _icon.Enabled = false;
                break;
            case "an image added":
                _panel.SceneObject.AddComponent<Image>();
                break;
            case "a widget destroyed at once":
                e.DestroyImmediate(_icon.SceneObject);
                break;
            case "a widget destroyed at the end of the frame":
                // Passes the image component, where the case above passes the whole object. The
                // removal is deferred, so a frame has to run before the snapshot can show it.
                e.Destroy(_icon);
                _ui.Host.Frame();
                break;
            case "a widget moved under another parent":
                _icon.Transform.SetParent(_ui.CanvasObject.Transform, keepWorld: false);
                break;
            case "a widget moved out of the canvas":
                // Without a canvas above it the icon must leave the draw list.
                _icon.Transform.SetParent(null, keepWorld: false);
                break;
            case "a widget made under the canvas":
                _ui.AddRect("new", Vector2.Zero, new Vector2(30f, 30f), new Vector2(10f, 10f)).SceneObject.AddComponent<Image>();
                break;
            case "the group faded":
                _group.Alpha = 0.25f;
                break;
            case "the group made not interactable":
                _group.Interactable = false;
                break;
            case "the button made not interactable":
                _button.Interactable = false;
                break;
            case "the button's tint changed":
                _button.NormalColor = new Color(1f, 0f, 0f);
                break;
            case "the canvas scaled by its reference size":
                // The reference now equals the view, so the scale goes from 0.5 to 1 and every
                // rectangle doubles in pixels.
                _ui.Canvas.ReferenceResolution = new Vector2(540f, 1170f);
                break;
            case "a canvas added above":
                SceneObject top = e.CreateObject("top");
                top.AddComponent<Canvas>().SortOrder = 1;
                SceneObject cover = e.CreateObject("cover", top.Transform);
                cover.AddComponent<RectTransform>();
                cover.AddComponent<Image>();
                break;
            case "the view resized":
                e.Screen.Width = 600;
                break;
        }
    }

    /// <summary>The layout a pass from scratch gives now: a size the kept layout never saw forces one, then the real size.</summary>
    private List<string> FromScratch()
    {
        // The width is put back before the last pass, so the result is for the true size and later
        // code sees the screen unchanged.
        Screen screen = _ui.Engine.Screen;
        screen.Width++;
        _ui.Ui.UpdateLayout();
        screen.Width--;
        _ui.Ui.UpdateLayout();
        return Snapshot();
    }

    /// <summary>
    /// One line per drawn graphic, in draw order, so a missing, extra or reordered widget shows up
    /// as well as a changed value. Interactability has no entry of its own and has to show through
    /// the draw colour, as the disabled tint does.
    /// </summary>
    private List<string> Snapshot() =>
        [.. _ui.Ui.DrawList.Select(g => $"{g.SceneObject.Name}.{g.GetType().Name} {g.DrawRect} {g.DrawColor} {g.GroupsBlockRaycasts}")];
}
