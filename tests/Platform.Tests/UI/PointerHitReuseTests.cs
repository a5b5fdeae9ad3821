using System.Numerics;
using FeverBoard.Platform.Input;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.UI;

namespace FeverBoard.Platform.Tests.UI;

/// <summary>
/// The widget under a resting pointer is kept from frame to frame until something a hit test reads changes. Each
/// case changes one such thing while the pointer rests and compares the next frame's hover with a raycast from
/// scratch: a change that does not reach the kept hit leaves the pointer on a widget that no longer takes it, or
/// missing one that now does.
/// </summary>
public sealed class PointerHitReuseTests : IDisposable
{
    private static readonly Vector2 Point = new(142.5f, 192.5f);
    private readonly UiFixture _ui = new(540, 1170);
    private readonly Image _button;
    private readonly Image _cover;
    private readonly CanvasGroup _coverGroup;

    public PointerHitReuseTests()
    {
        // Canvas units are pixels times two here; the button's corner lies under the pointer, the cover above it.
        _button = _ui.AddButton("button", new Vector2(340f, 440f), new Vector2(120f, 120f)).GetComponent<Image>()!;
        _cover = _ui.AddRect("cover", Vector2.Zero, new Vector2(300f, 400f), new Vector2(40f, 40f)).SceneObject.AddComponent<Image>();
        _cover.RaycastTarget = false;
        _coverGroup = _cover.SceneObject.AddComponent<CanvasGroup>();
        _ui.Host.UsePointer(new ScriptedPointer().Press(1, Point));
    }

    public void Dispose() => _ui.Dispose();

    public static TheoryData<string> Changes => new()
    {
        "the cover made to take the pointer",
        "the hovered widget made to let the pointer through",
        "the hovered widget made a circle",
        "a circle made a rectangle again",
        "a circle given a texture",
        "the hovered widget destroyed at once",
        "the hovered widget destroyed at the end of the frame",
        "the hovered widget moved away",
        "the hovered widget's object closed",
        "a widget of its own hit area changed",
        "the cover's group let the pointer through",
        "the pointer moved off",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_kept_hit_follows_every_change_a_hit_test_reads(string change)
    {
        Prepare(change);
        _ui.Host.Run(3);
        Graphic? before = _ui.Ui.HoveredGraphic;

        Apply(change);
        _ui.Host.Frame();

        Assert.NotEqual(before, _ui.Ui.HoveredGraphic);
        Assert.Equal(_ui.Ui.Raycast(_ui.Engine.Input.PointerPosition), _ui.Ui.HoveredGraphic);
    }

    private void Prepare(string change)
    {
        switch (change)
        {
            case "the cover's group let the pointer through":
                _cover.RaycastTarget = true;
                break;
            case "a circle made a rectangle again":
            case "a circle given a texture":
                _button.Shape = ImageShape.Circle;
                break;
            case "a widget of its own hit area changed":
                _cover.Enabled = false;
                _cover.SceneObject.AddComponent<Shield>();
                break;
        }
    }

    private void Apply(string change)
    {
        Engine e = _ui.Engine;
        switch (change)
        {
            case "the cover made to take the pointer":
                _cover.RaycastTarget = true;
                break;
            case "the hovered widget made to let the pointer through":
                _button.RaycastTarget = false;
                break;
            case "the hovered widget made a circle":
                _button.Shape = ImageShape.Circle;
                break;
            case "a circle made a rectangle again":
                _button.Shape = ImageShape.Rectangle;
                break;
            case "a circle given a texture":
                _button.Texture = "board";
                break;
            case "the hovered widget destroyed at once":
                e.DestroyImmediate(_button);
                break;
            case "the hovered widget destroyed at the end of the frame":
                e.Destroy(_button);
                _ui.Host.Frame();
                break;
            case "the hovered widget moved away":
                _button.Transform.LocalPosition += new Vector3(300f, 0f, 0f);
                break;
            case "the hovered widget's object closed":
                _button.SceneObject.SetActive(false);
                break;
            case "a widget of its own hit area changed":
                _cover.SceneObject.GetComponent<Shield>()!.Raised = true;
                break;
            case "the cover's group let the pointer through":
                _coverGroup.BlocksRaycasts = false;
                break;
            case "the pointer moved off":
                _ui.Host.UsePointer(new ScriptedPointer().Move(e.Time.FrameCount + 1, Point + new Vector2(200f, 0f)));
                break;
        }
    }

    /// <summary>A widget whose hit test reads a setting of its own, as a game's custom widget might.</summary>
    private sealed class Shield : Graphic
    {
        private bool _raised;

        public bool Raised
        {
            get => _raised;
            set
            {
                _raised = value;
                HitAreaChanged();
            }
        }

        protected internal override bool HitTest(UiRect rect, Vector2 point) => _raised && rect.Contains(point);
    }
}
