/*
 * Checks a debug window with its number stepper, an image label and the element labels on designer
 * lists, using objects built by hand instead of shipped content. DebugPanelFixture builds the
 * panel and links its parts. DebugWindowTests uses it on a bare headless engine, while
 * DebugWindowSceneTests registers it as the builder of two game scenes, so that jump, next and
 * reset have somewhere to go. The scene tests also read the static save status and the window's
 * shared instance, and both outlive a single call, so each test sets or checks its starting point
 * first.
 */
using System.Numerics;
using System.Reflection;
using FeverBoard.Game.Core;
using FeverBoard.Game.Movable;
using FeverBoard.Game.Tests.Core;
using FeverBoard.Game.UI;
using FeverBoard.Platform.Hosting;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.UI;

namespace FeverBoard.Game.Tests.UI;

/// <summary>A debug panel as a scene would wire it: canvas, open button, panel with the line template and a number widget.</summary>
internal sealed class DebugPanelFixture
{
    /// <summary>
    /// Builds the plain objects first and the two scripts last, because the window needs the panel,
    /// the button, the number and the line template to be linked by the time it makes its lines.
    /// </summary>
    public DebugPanelFixture(Engine e)
    {
        SceneObject root = e.CreateObject("DebugPanel");
        root.AddComponent<Canvas>();
        SceneObject open = e.CreateObject("Open", root.Transform);
        open.AddComponent<RectTransform>();
        OpenButton = open.AddComponent<Button>();
        Panel = e.CreateObject("Panel", root.Transform);
        Panel.AddComponent<RectTransform>();
        // The panel starts closed, so the window makes its lines under an inactive parent.
        Panel.SetActive(false);
        SceneObject line = e.CreateObject("LineTemplate", Panel.Transform);
        line.AddComponent<RectTransform>();
        // The depth of 3 is there to be found again: a line made from this template gets its own x
        // and y but keeps z.
        line.Transform.LocalPosition = new Vector3(0f, 0f, 3f);
        UiText template = line.AddComponent<UiText>();
        // The template itself stays hidden, so the lines copied from it have to be switched on one
        // by one.
        line.SetActive(false);
        SceneObject number = e.CreateObject("Level", Panel.Transform);
        NumberText = number.AddComponent<UiText>();
        // Fields set inside this block are in place when the components' creation code runs at its
        // end. Without it the window would start with no template and make no lines.
        using (e.BeginConstruction())
        {
            Number = number.AddComponent<CBtnCtrlNumber>();
            Number.m_UINumberText = NumberText;
            Window = root.AddComponent<CDebugWindow>();
            Window.m_Background = Panel;
            Window.m_Debug = OpenButton;
            Window.m_JupmNumber = Number;
            Window.m_DebugTextPre = template;
        }
    }

    public CDebugWindow Window { get; }

    public SceneObject Panel { get; }

    public Button OpenButton { get; }

    public CBtnCtrlNumber Number { get; }

    public UiText NumberText { get; }
}

public sealed class DebugWindowTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private Engine E => _host.Engine;

    [Fact]
    public void CreationMakesTenNumberedLinesUnderThePanelAtTheirPlaces()
    {
        var f = new DebugPanelFixture(E);

        Assert.Equal(CDebugWindow.g_LineCount, f.Window.m_AllDebugtext.Count);
        for (int i = 0; i < 10; i++)
        {
            UiText line = f.Window.m_AllDebugtext[i];
            Assert.Equal($"{i}", line.Text);
            Assert.Same(f.Panel.Transform, line.Transform.Parent);
            Assert.True(line.SceneObject.ActiveSelf);
            Assert.Equal(new Vector3(500f, -800f - (50f * i), 3f), line.Transform.LocalPosition);
        }
        // Making and activating the lines must not open the panel they belong to.
        Assert.False(f.Panel.ActiveSelf);
    }

    [Fact]
    public void TheLinesKeepTheirPlacesWhenTheClosedPanelFirstOpens()
    {
        var f = new DebugPanelFixture(E);

        f.Window.OnClickDebug();
        // The frame gives the newly active panel a chance to lay out its children, which is when a
        // line could lose the place it was given at creation.
        _host.Frame();

        for (int i = 0; i < 10; i++)
        {
            Transform t = f.Window.m_AllDebugtext[i].Transform;
            Assert.Equal(new Vector2(500f, -800f - (50f * i)), new Vector2(t.LocalPosition.X, t.LocalPosition.Y));
        }
    }

    [Fact]
    public void ElevenTextsLeaveTheNewestOnTopAndDropTheFirst()
    {
        var f = new DebugPanelFixture(E);
        for (int i = 1; i <= 11; i++)
        {
            f.Window.AddDebugText($"a{i}");
        }

        Assert.Equal(["a11", "a10", "a9", "a8", "a7", "a6", "a5", "a4", "a3", "a2"], f.Window.m_AllDebugtext.Select(t => t.Text));
    }

    [Fact]
    public void AWindowWithoutLinesIgnoresTexts()
    {
        // With no template linked, creation leaves the list empty, and adding a text must then
        // neither throw nor make a line.
        CDebugWindow bare = E.CreateObject("Bare").AddComponent<CDebugWindow>();
        bare.AddDebugText("lost");
        Assert.Empty(bare.m_AllDebugtext);
    }

    [Fact]
    public void OpeningAndClosingSwapThePanelAndItsOpenButton()
    {
        var f = new DebugPanelFixture(E);

        f.Window.OnClickDebug();
        Assert.True(f.Panel.ActiveSelf);
        Assert.False(f.OpenButton.SceneObject.ActiveSelf);

        f.Window.OnClickClose();
        Assert.False(f.Panel.ActiveSelf);
        Assert.True(f.OpenButton.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The first number has the default minimum of 0. The second gets 3 inside the construction
    /// block, so the value is taken from the field at creation, and the linked text keeps what the
    /// designer wrote until the number is next changed.
    /// </summary>
    [Fact]
    public void TheNumberStartsAtItsMinimumWithoutTouchingTheText()
    {
        var f = new DebugPanelFixture(E);
        f.NumberText.Text = "designer";
        CBtnCtrlNumber n = E.CreateObject("n").AddComponent<CBtnCtrlNumber>();
        Assert.Equal(0, n.Number);

        using (E.BeginConstruction())
        {
            n = E.CreateObject("m").AddComponent<CBtnCtrlNumber>();
            n.m_NumberMin = 3;
            n.m_UINumberText = f.NumberText;
        }
        Assert.Equal(3, n.Number);
        Assert.Equal("designer", f.NumberText.Text);
    }

    /// <summary>
    /// Both bounds are inclusive. Stepping past one lands on the other, so with 1 to 3 adding to 3
    /// gives 1 and subtracting from 1 gives 3. A range of 5 to 5 steps back to 5 and still writes
    /// the text. A set outside the bounds is ignored, not clamped: 150 leaves 7 and the text as
    /// they were.
    /// </summary>
    public static TheoryData<int, int, int, string, int, string> NumberCases => new()
    {
        // min, max, start, operation, number after, text after ("before" when nothing changed)
        { 0, 100, 100, "add", 0, "0" },
        { 0, 100, 0, "sub", 100, "100" },
        { 0, 100, 41, "add", 42, "42" },
        { 0, 100, 41, "sub", 40, "40" },
        { 1, 3, 3, "add", 1, "1" },
        { 1, 3, 1, "sub", 3, "3" },
        { 5, 5, 5, "add", 5, "5" },
        { 0, 100, 7, "set150", 7, "before" },
        { 0, 100, 7, "set-1", 7, "before" },
        { 0, 100, 7, "set42", 42, "42" },
        { 0, 100, 7, "set100", 100, "100" },
        { 0, 100, 7, "set0", 0, "0" },
    };

    [Theory]
    [MemberData(nameof(NumberCases))]
    public void TheNumberWrapsAroundAndSetNumberKeepsToTheBounds(int min, int max, int start, string operation, int expected, string text)
    {
        CBtnCtrlNumber n = E.CreateObject("n").AddComponent<CBtnCtrlNumber>();
        n.m_UINumberText = n.SceneObject.AddComponent<UiText>();
        // The bounds come before the start value, since SetNumber drops a value outside them and
        // the case would then begin from another number.
        n.NumberMin = min;
        n.NumberMax = max;
        n.SetNumber(start);
        // Setting the start also writes the text, so it is overwritten here; whatever differs from
        // this word afterwards was written by the operation under test.
        n.m_UINumberText.Text = "before";

        switch (operation)
        {
            case "add":
                n.OnAdd();
                break;
            case "sub":
                n.OnSub();
                break;
            default:
                // The rest of the word after "set" is the argument, so "set-1" passes -1. The
                // invariant culture reads the minus sign the same way on every machine.
                n.SetNumber(int.Parse(operation["set".Length..], System.Globalization.CultureInfo.InvariantCulture));
                break;
        }

        Assert.Equal((expected, text), (n.Number, n.m_UINumberText.Text));
    }

    [Fact]
    public void TheImageTextWritesItsNumberIntoTheTextFoundBelowIt()
    {
        SceneObject root = E.CreateObject("Badge");
        root.AddComponent<Image>();
        UiText text = E.CreateObject("Label", root.Transform).AddComponent<UiText>();
        using (E.BeginConstruction())
        {
            // The component is added last because it looks up the image beside it and the text
            // below it at creation, and nothing here links them by hand.
            root.AddComponent<CImageText>();
        }
        CImageText badge = root.GetComponent<CImageText>()!;

        badge.TextNumber = 12;

        Assert.Same(root.GetComponent<Image>(), badge.m_Image);
        Assert.Equal(12, badge.TextNumber);
        Assert.Equal("12", text.Text);
    }

    /// <summary>
    /// A field not covered by the chosen constructor must read as an empty name, an index of -1 or
    /// an empty list, never null.
    /// </summary>
    [Fact]
    public void EachVarRenameConstructorSetsItsOwnFieldAndLeavesTheOthersAtTheirDefaults()
    {
        var byName = new VarRenameAttribute("m_Name");
        var byIndex = new VarRenameAttribute(2);
        var byList = new VarRenameAttribute(["Top", "Middle", "Down"]);

        Assert.Equal(("m_Name", -1, 0), (byName.g_VarName, byName.g_Index, byName.g_StrList.Length));
        Assert.Equal(("", 2, 0), (byIndex.g_VarName, byIndex.g_Index, byIndex.g_StrList.Length));
        Assert.Equal(("", -1), (byList.g_VarName, byList.g_Index));
        Assert.Equal(["Top", "Middle", "Down"], byList.g_StrList);
    }

    /// <summary>
    /// Labels are compared by order, spelling and case, so the lower-case "jump0" counts. The one
    /// field given as a plain string is not followed by a rename of the field, unlike those given
    /// through nameof.
    /// </summary>
    public static TheoryData<Type, string, string[]> LabelledFields => new()
    {
        { typeof(CGameManager), nameof(CGameManager.m_UIPostColor), ["Top", "Middle", "Down"] },
        { typeof(CAnimatorStateCtl), "m_AllAnimatorData", ["Idle", "Run", "Death", "Win", "Hit"] },
        { typeof(CAnimatorStateCtl), nameof(CAnimatorStateCtl.m_AllIdleAnima), ["Idle0", "Idle1", "Idle2"] },
        { typeof(CAnimatorStateCtl), nameof(CAnimatorStateCtl.m_AllRunAnima), ["Run0", "Run1", "Run2"] },
        { typeof(CAnimatorStateCtl), nameof(CAnimatorStateCtl.m_AllDeathAnima), ["Death0", "Death1", "Death2"] },
        { typeof(CAnimatorStateCtl), nameof(CAnimatorStateCtl.m_AllWinAnima), ["Win0", "Win1", "Win2"] },
        { typeof(CAnimatorStateCtl), nameof(CAnimatorStateCtl.m_AllHitAnima), ["Hit0", "Hit1", "Hit2"] },
        { typeof(CAnimatorStateCtl), nameof(CAnimatorStateCtl.m_AllJumpAnima), ["jump0", "jump1", "jump2"] },
        { typeof(CAnimatorStateCtl), nameof(CAnimatorStateCtl.m_AllAtkAnima), ["Atk0", "Atk1", "Atk2"] },
    };

    [Theory]
    [MemberData(nameof(LabelledFields))]
    public void TheDesignerListsCarryTheElementLabelsAnInspectorShows(Type type, string field, string[] labels)
    {
        // Public and non-public instance fields are both searched. A name that no longer exists
        // gives null, and the next line then throws, so a stale row fails its case.
        FieldInfo info = type.GetField(field, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)!;
        VarRenameAttribute? rename = info.GetCustomAttribute<VarRenameAttribute>();

        Assert.NotNull(rename);
        Assert.Equal(labels, rename.g_StrList);
    }
}

[Collection(ClassWideRecords.Name)]
public sealed class DebugWindowSceneTests : IDisposable
{
    private readonly FlowHost _flow = new();

    public DebugWindowSceneTests()
    {
        foreach (string scene in new[] { "GameScene1", "GameScene2" })
        {
            // Only the builder is registered here; it runs at each load, so every load brings a
            // new panel and a new window.
            _flow.Scene(scene, e => _ = new DebugPanelFixture(e));
        }
    }

    public void Dispose() => _flow.Dispose();

    private Engine E => _flow.Engine;

    /// <summary>
    /// Looked up at each use, because a scene load replaces the shared window. A test that needs
    /// the old one must keep it in a local.
    /// </summary>
    private static CDebugWindow Window => CDebugWindow.SharedInstance!;

    [Fact]
    public void JumpSetsTheLevelIndexInMemoryOnlyAndLoadsTheOtherGameScene()
    {
        E.LoadSceneNow(1);
        CBtnCtrlNumber number = Window.m_JupmNumber!;
        // The maximum is raised first so that 57 lies within the bounds and SetNumber accepts it.
        number.NumberMax = 100;
        number.SetNumber(57);

        Window.OnJupm();
        // The window's load takes effect during the next frame, unlike LoadSceneNow, so the scene
        // is checked only after this.
        _flow.Host.Frame();

        Assert.Equal("GameScene2", E.ActiveScene.Name);
        Assert.Equal(57, CSaveManager.m_status.m_LevelIndex);
        // No saved record may exist: the jump changes the status in memory and leaves the store
        // alone.
        Assert.False(_flow.Store.HasKey(CSaveManager.SaveKey_status));
    }

    [Fact]
    public void NextAdvancesAndSavesTheLevelIndexThenLoadsTheOtherGameScene()
    {
        // Registers both names again before the first load, replacing the constructor's builders
        // with scenes that also hold a save manager and a list of two levels.
        foreach (string scene in new[] { "GameScene1", "GameScene2" })
        {
            _flow.Scene(scene, e =>
            {
                // The next scene's save manager reads the records back, so the index it finds is the one saved.
                e.CreateObject("Save").AddComponent<CSaveManager>();
                e.CreateObject("GameData").AddComponent<GlobalData>().m_AllLevelGameObj =
                    [e.CreateTemplateObject("Level1"), e.CreateTemplateObject("Level2")];
                _ = new DebugPanelFixture(e);
            });
        }
        E.LoadSceneNow(1);
        // Starting from 0 makes sure that the 1 found at the end comes from the advance.
        Assert.Equal(0, CSaveManager.m_status.m_LevelIndex);

        Window.OnNext();
        _flow.Host.Frame();

        Assert.Equal("GameScene2", E.ActiveScene.Name);
        Assert.Equal(1, CSaveManager.m_status.m_LevelIndex);
    }

    [Fact]
    public void ResetReloadsTheActiveSceneWithANewPanel()
    {
        // Starting in the second scene tells a reload from a jump: a jump would end in GameScene1,
        // a reset must stay here.
        E.LoadSceneNow(2);
        CDebugWindow before = Window;

        before.OnReset();
        _flow.Host.Frame();

        Assert.Equal("GameScene2", E.ActiveScene.Name);
        // The scene name alone would also match if nothing had happened, so the old window must be
        // destroyed and another one must have taken its place.
        Assert.True(before.IsDestroyed);
        Assert.NotSame(before, Window);
    }
}
