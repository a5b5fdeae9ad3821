/*
 * Checks widgets loaded from JSON templates, from file to click. One test loads a template from
 * the repository's own content folder, the other writes a small one to a temporary folder; both
 * instantiate it, run a frame so that layout exists, and send a scripted tap. ClickProbe records
 * what the bindings in the file pass to it, which lets the second test compare their order with
 * that of a listener added in code.
 */
using System.Numerics;
using FeverBoard.Platform.Input;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.Scenes.Files;
using FeverBoard.Platform.UI;

namespace FeverBoard.Platform.Tests.UI;

/// <summary>A component a button in a file can call.</summary>
public sealed class ClickProbe : Component
{
    public int Total { get; private set; }

    public void Add(int amount) => Total += amount;
}

public sealed class WidgetFileTests : IDisposable
{
    /// <summary>
    /// Half the fixture's default size in both directions, so the expected screen rectangles are
    /// half the sizes written in the template.
    /// </summary>
    private readonly UiFixture _ui = new(540, 1170);

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Climbs from the test output folder until a folder holds the solution file, then returns its
    /// content folder. At the root of the drive Parent is null, which ends the loop and leads to
    /// the exception.
    /// </summary>
    private static string RepositoryContent()
    {
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "FeverBoard.slnx")))
            {
                return Path.Combine(d.FullName, "content");
            }
        }
        throw new DirectoryNotFoundException("The repository's content folder was not found above the test output.");
    }

    /// <summary>
    /// Schedules the press for the next frame and the release two frames later, relative to the
    /// current count, so it works after frames have already run. The four frames run here cover
    /// both: from frame 1, the press is at 2, the release at 4 and the run ends at 5.
    /// </summary>
    private void Tap(Vector2 at)
    {
        long f = _ui.Engine.Time.FrameCount + 1;
        _ui.Host.UsePointer(new ScriptedPointer().Press(f, at).Release(f + 2, at));
        _ui.Host.Run(4);
    }

    [Fact]
    public void ShowcaseTemplateLoadsLaysOutAndItsButtonClicks()
    {
        var loader = new SceneFileLoader(_ui.Engine, RepositoryContent(), new TypeRegistry());
        SceneObject widgets = _ui.Engine.Instantiate(loader.LoadTemplate("TestWidgets"));
        _ui.Host.Frame();

        Button next = widgets.Transform.Find("Footer/NextButton")!.SceneObject.GetComponent<Button>()!;
        int clicks = 0;
        next.Clicked += () => clicks++;
        UiRect rect = next.GetComponent<RectTransform>()!.ScreenRect;
        // 620 x 170 units at half scale, centred in a footer 380 units high at the bottom.
        LayoutTests.AssertRect(new UiRect(115, 52.5f, 310, 85), rect);
        Tap(rect.Center);
        Assert.Equal(1, clicks);

        Image progress = widgets.Transform.Find("Progress/Fill")!.SceneObject.GetComponent<Image>()!;
        Assert.Equal((FillMethod.Vertical, 0.4f), (progress.FillMethod, progress.FillAmount));
        Assert.Contains(progress, _ui.Ui.DrawList);
    }

    [Fact]
    public void ButtonCallsItsFileBindingsBeforeTheCodeListeners()
    {
        using var content = new ContentFolder();
        content.Write("templates/Clicky.json", """
            {
              "components": [ { "type": "Canvas" }, { "type": "ClickProbe" } ],
              "children": [ {
                "name": "Button",
                "components": [
                  { "type": "RectTransform", "fields": { "sizeDelta": [200, 200] } },
                  { "type": "Image" },
                  { "type": "Button", "fields": { "onClick": [
                    { "target": ".", "component": "ClickProbe", "method": "Add", "argument": 3 },
                    { "target": ".", "component": "ClickProbe", "method": "Add", "argument": 4 },
                  ] } },
                ],
              } ],
            }
            """);
        // The file names ClickProbe by its type name, so the type is registered before the
        // template is loaded.
        var loader = new SceneFileLoader(_ui.Engine, content.Path, new TypeRegistry().Add(typeof(ClickProbe)));
        SceneObject root = _ui.Engine.Instantiate(loader.LoadTemplate("Clicky"));
        ClickProbe probe = root.GetComponent<ClickProbe>()!;
        Button button = root.Transform.Find("Button")!.SceneObject.GetComponent<Button>()!;
        // Starts at -1 so that a listener that never ran differs from one that ran too early:
        // before the bindings it would see 0, between them 3, and after both 3 + 4 = 7.
        int seenByCode = -1;
        button.Clicked += () => seenByCode = probe.Total;
        _ui.Host.Frame();
        // The centre of the 540 by 1170 screen, where the button stands.
        Tap(new Vector2(270, 585));
        Assert.Equal((7, 7), (probe.Total, seenByCode));
    }

    private sealed class ContentFolder : IDisposable
    {
        public ContentFolder() => Path = Directory.CreateTempSubdirectory("feverboard-ui-").FullName;

        public string Path { get; }

        public void Write(string relative, string text)
        {
            // The property Path hides the System.IO class of the same name here, hence the full
            // name.
            string file = System.IO.Path.Combine(Path, relative);
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(file)!);
            File.WriteAllText(file, text);
        }

        public void Dispose() => Directory.Delete(Path, recursive: true);
    }
}
