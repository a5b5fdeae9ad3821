/*
 * Checks that widgets instantiated from a template keep their settings, refer to their own parts
 * and can be placed and pressed. The tests share MakeTemplate, instantiate its result under the
 * canvas of a 1080 by 2340 fixture and inspect the copy, running frames first where layout or
 * input matters. xUnit creates a new instance of the class for each test, so no engine or canvas
 * state passes between them.
 */
using System.Numerics;
using FeverBoard.Platform.Input;
using FeverBoard.Platform.Rendering;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.UI;

namespace FeverBoard.Platform.Tests.UI;

public sealed class WidgetCopyTests : IDisposable
{
    private readonly UiFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    private SceneObject MakeTemplate()
    {
        SceneObject root = _ui.Engine.CreateTemplateObject("line");
        var rect = root.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(200, 40);
        Image image = root.AddComponent<Image>();
        image.Color = Color.Red;
        image.Shape = ImageShape.RoundedRectangle;
        image.FillMethod = FillMethod.Horizontal;
        image.FillAmount = 0.3f;
        Button button = root.AddComponent<Button>();
        // This reference points inside the template, so copying has to redirect it to the copy's
        // image; kept as it is, a press on the copy would tint the template.
        button.TargetGraphic = image;
        button.PressedColor = Color.Gray;
        root.AddComponent<CanvasGroup>().Alpha = 0.5f;
        return root;
    }

    [Fact]
    public void CopiesCarryEveryDesignerSettingAndPointAtTheirOwnGraphic()
    {
        SceneObject template = MakeTemplate();
        SceneObject copy = _ui.Engine.Instantiate(template, _ui.CanvasObject.Transform);
        Image image = copy.GetComponent<Image>()!;
        Button button = copy.GetComponent<Button>()!;

        Assert.Equal((new Vector2(200, 40), Color.Red, ImageShape.RoundedRectangle, FillMethod.Horizontal, 0.3f, 0.5f),
            (copy.GetComponent<RectTransform>()!.SizeDelta, image.Color, image.Shape, image.FillMethod, image.FillAmount, copy.GetComponent<CanvasGroup>()!.Alpha));
        Assert.Same(image, button.TargetGraphic);
    }

    [Fact]
    public void CopiesPlacedByTheirTransformStandWhereTheyWereMoved()
    {
        // Lines of a list made from one template and moved by local position before they are first drawn.
        SceneObject template = MakeTemplate();
        var lines = new List<RectTransform>();
        for (int i = 0; i < 3; i++)
        {
            SceneObject line = _ui.Engine.Instantiate(template, _ui.CanvasObject.Transform);
            line.Transform.LocalPosition = new Vector3(100, -50 * i, 0);
            lines.Add(line.GetComponent<RectTransform>()!);
        }
        _ui.Host.Frame();
        for (int i = 0; i < 3; i++)
        {
            // The canvas centre (540, 1170) is moved by the local position, and the expected
            // rectangle starts at its lower left corner, half of 200 by 40 away. For i = 1 that is
            // 540 + 100 - 100 = 540 and 1170 - 50 - 20 = 1100.
            LayoutTests.AssertRect(new UiRect(540, 1150 - (50 * i), 200, 40), lines[i].ScreenRect);
        }
    }

    [Fact]
    public void CopyGivenAPositionStandsThereAndNotAtTheTemplatesAnchoredPlace()
    {
        // The position is set while the copy is still being made, before any of its components come to life.
        SceneObject copy = _ui.Engine.Instantiate(MakeTemplate(), _ui.CanvasObject.Transform, position: new Vector3(100, -50, 0));
        _ui.Host.Frame();
        LayoutTests.AssertRect(new UiRect(540, 1100, 200, 40), copy.GetComponent<RectTransform>()!.ScreenRect);
    }

    [Fact]
    public void PressOnACopyTintsTheCopyAndClicksIt()
    {
        SceneObject copy = _ui.Engine.Instantiate(MakeTemplate(), _ui.CanvasObject.Transform);
        Button button = copy.GetComponent<Button>()!;
        int clicks = 0;
        button.Clicked += () => clicks++;
        var center = new Vector2(540, 1170);
        // The press falls in frame 1 and the release in frame 3, so running one frame leaves the
        // button held for the tint check, and three more complete the click.
        _ui.Host.UsePointer(new ScriptedPointer().Press(1, center).Release(3, center));
        _ui.Host.Run(1);
        _ui.Ui.UpdateLayout();
        // Red times the gray pressed colour leaves 0.5 in the red channel, and the group's alpha
        // of 0.5 gives the last component.
        Assert.Equal(new Color(0.5f, 0f, 0f, 0.5f), copy.GetComponent<Image>()!.DrawColor);
        _ui.Host.Run(3);
        Assert.Equal(1, clicks);
    }
}
