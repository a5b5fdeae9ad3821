using System.Numerics;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.UI;

namespace FeverBoard.Platform.Tests.UI;

/// <summary>Widgets made under a closed panel and placed by code before the panel first opens.</summary>
public sealed class InactiveParentTests : IDisposable
{
    private readonly UiFixture _ui = new();
    private readonly SceneObject _panel;

    public InactiveParentTests()
    {
        // A 400 x 400 panel centred on the canvas, closed: its bottom-left corner is canvas (340, 970).
        _panel = _ui.AddRect("panel", new Vector2(0.5f), Vector2.Zero, new Vector2(400, 400)).SceneObject;
        _ui.Host.Frame();
        _panel.SetActive(false);
    }

    public void Dispose() => _ui.Dispose();

    public enum Source
    {
        Added,
        CopiedFromTemplate,
        CopiedFromLiveWidget,
    }

    /// <summary>A 20 x 20 widget anchored at the panel's bottom-left corner, made under the closed panel.</summary>
    private RectTransform MakeWidget(Source source)
    {
        switch (source)
        {
            case Source.Added:
                return _ui.AddRect("widget", Vector2.Zero, Vector2.Zero, new Vector2(20, 20), _panel);
            case Source.CopiedFromTemplate:
            {
                SceneObject template = _ui.Engine.CreateTemplateObject("widget");
                template.Transform.LocalPosition = new Vector3(7, 9, 3);
                var rect = template.AddComponent<RectTransform>();
                rect.SetAnchors(Vector2.Zero);
                rect.SizeDelta = new Vector2(20, 20);
                return _ui.Engine.Instantiate(template, _panel.Transform).GetComponent<RectTransform>()!;
            }
            default:
            {
                // A widget already laid out elsewhere, whose transform holds its own place there.
                RectTransform live = _ui.AddRect("live", Vector2.Zero, new Vector2(600, 700), new Vector2(20, 20));
                _ui.Host.Frame();
                return _ui.Engine.Instantiate(live.SceneObject, _panel.Transform).GetComponent<RectTransform>()!;
            }
        }
    }

    public static TheoryData<Source, string, bool> Cases()
    {
        var data = new TheoryData<Source, string, bool>();
        foreach (Source source in Enum.GetValues<Source>())
        {
            foreach (string writes in new[] { "anchored", "local", "anchored,local", "local,anchored" })
            {
                // Also with the rectangle asked for while the panel is still closed, before the writes.
                data.Add(source, writes, false);
                data.Add(source, writes, true);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void LastPlacementMadeWhileClosedHoldsWhenThePanelOpens(Source source, string writes, bool queriedWhileClosed)
    {
        RectTransform widget = MakeWidget(source);
        if (queriedWhileClosed)
        {
            _ = widget.ScreenRect;
        }
        foreach (string write in writes.Split(','))
        {
            if (write == "anchored")
            {
                widget.AnchoredPosition = new Vector2(100, 50);
            }
            else
            {
                // Relative to the panel's centre: 200 left and 300 down, so 0 right of and 100 below its corner.
                widget.Transform.LocalPosition = new Vector3(-200, -300, widget.Transform.LocalPosition.Z);
            }
        }

        _panel.SetActive(true);
        _ui.Host.Frame();

        bool anchoredLast = writes.EndsWith("anchored", StringComparison.Ordinal);
        Vector2 expected = anchoredLast ? new Vector2(100, 50) : new Vector2(0, -100);
        Assert.Equal(expected, widget.AnchoredPosition);
        var centre = new Vector2(340, 970) + expected;
        LayoutTests.AssertRect(new UiRect(centre.X - 10, centre.Y - 10, 20, 20), widget.ScreenRect);
        Vector3 local = widget.Transform.LocalPosition;
        Assert.Equal(expected - new Vector2(200, 200), new Vector2(local.X, local.Y));
    }
}
