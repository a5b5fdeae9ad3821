/*
 * Builds the object tree of a game scene's canvas in code and hands out its pieces as properties
 * for tests to act on and read. The constructor does it all in one pass: it creates the HUD, ready
 * and result objects, adds their components and then fills the windows' reference fields. The
 * small helpers at the end each create one kind of child and build on one another, from Child
 * through Image to Filled and Button. The manager and scene data are left to the caller, who can
 * thus test the windows with or without them.
 */
using System.Numerics;
using FeverBoard.Game.UI;
using FeverBoard.Platform.Animation;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.UI;

namespace FeverBoard.Game.Tests.UI;

/// <summary>
/// The HUD, the ready screen and the result screen built by code under a canvas, with every designer reference
/// set, as a game scene's file would lay them out. Build inside a construction scope so the references are in
/// place before the windows' OnCreate.
/// </summary>
internal sealed class HudParts
{
    public HudParts(Engine engine, Transform parent)
    {
        // Must come first: Child creates its objects through this property, which is null until it
        // is set.
        Engine = engine;
        SceneObject canvas = engine.CreateObject("Canvas", parent);
        canvas.AddComponent<Canvas>();
        Rect(canvas, Vector2.Zero);

        SceneObject hudObject = Child(canvas, "HUD");
        Hud = hudObject.AddComponent<CGameSceneWindow>();
        HudContent = Child(hudObject, "Content");
        // The window component sits on the parent, which stays active, and only the content is
        // hidden. GetShow therefore starts out false.
        HudContent.SetActive(false);
        GamePlay = Rect(Child(HudContent, "GamePlay"), Vector2.Zero);
        GamePlayGroup = GamePlay.SceneObject.AddComponent<CanvasGroup>();
        StageText = Child(GamePlay.SceneObject, "Stage").AddComponent<UiText>();
        Segments = [Filled(GamePlay.SceneObject, "Fever0"), Filled(GamePlay.SceneObject, "Fever1"), Filled(GamePlay.SceneObject, "Fever2")];
        MaxFever = Child(GamePlay.SceneObject, "MaxFever").AddComponent<Image>();
        MaxFever.SceneObject.SetActive(false);
        Progress = Filled(GamePlay.SceneObject, "Progress");
        Boards = [Image(GamePlay.SceneObject, "Top"), Image(GamePlay.SceneObject, "Middle"), Image(GamePlay.SceneObject, "Down")];
        Marker = Image(GamePlay.SceneObject, "Marker");
        // An X other than zero lets a test see that moving the marker changes only its Y.
        Marker.RectTransform!.AnchoredPosition = new Vector2(-40f, 12f);
        ResetButton = Button(GamePlay.SceneObject, "Reset");
        // The Go button and the ready panel hang beside the content, not inside it, so they are
        // not hidden while the content is inactive.
        GoButton = Button(hudObject, "Go");
        ReadyPanel = Rect(Child(hudObject, "ReadyPanel"), Vector2.Zero);
        // The hand's tween starts from this Y of 60, and the sample positions in HudMotionTests
        // are worked out from it.
        Hand = Rect(Child(ReadyPanel.SceneObject, "Hand"), new Vector2(0f, 60f));

        Hud.m_ShowObj = HudContent;
        Hud.m_ResetButton = ResetButton;
        Hud.m_GoButton = GoButton;
        Hud.m_MoveBar = Marker;
        Hud.m_MapProgress = Progress;
        // The spread makes a new collection holding the same images. Changing an image shows
        // through both, while adding or removing entries in one leaves the other as it was.
        Hud.m_SkateboardImage = [.. Boards];
        Hud.m_FeverBar = [.. Segments];
        Hud.m_MaxFeverBar = MaxFever;
        Hud.m_ReadyUI = ReadyPanel;
        Hud.m_GamePlayUI = GamePlay;
        Hud.m_CurLevelText = StageText;
        Hud.m_TutorialHand = Hand;
        // The window is expected to overwrite this, so a test that still reads it knows that the
        // stage text was never written.
        StageText.Text = "designer text";

        SceneObject readyObject = Child(canvas, "Ready");
        Ready = readyObject.AddComponent<CReadyGameWindow>();
        ReadyContent = Child(readyObject, "Content");
        // Starts hidden, so a test that finds it active knows that it was opened while the scene
        // ran.
        ReadyContent.SetActive(false);
        ReadyText = Child(ReadyContent, "Stage").AddComponent<UiText>();
        ReadyShadow = Child(ReadyContent, "StageShadow").AddComponent<UiText>();
        Ready.m_ShowObj = ReadyContent;
        Ready.m_CurLevelText = ReadyText;
        Ready.m_CurLevelTextShadow = ReadyShadow;

        SceneObject resultObject = Child(canvas, "Result");
        ResultAnimator = resultObject.AddComponent<Animator>();
        // The result screen turns the animator on when it presents a result; left on here, it
        // would run from the first frame.
        ResultAnimator.Enabled = false;
        Result = resultObject.AddComponent<ResultUI>();
        NextButton = Button(resultObject, "Next");
        Result.m_NextButton = NextButton;
        // This button has no property of its own and is reached through Result.
        Result.m_TryAgainButton = Button(resultObject, "TryAgain");
    }

    public Engine Engine { get; }

    public CGameSceneWindow Hud { get; }

    public SceneObject HudContent { get; }

    public RectTransform GamePlay { get; }

    public CanvasGroup GamePlayGroup { get; }

    public UiText StageText { get; }

    /// <summary>
    /// Ordered from the lowest part of the fever value to the highest; Fills and the expected
    /// arrays in the tests rely on that order.
    /// </summary>
    public Image[] Segments { get; }

    public Image MaxFever { get; }

    public Image Progress { get; }

    /// <summary>
    /// Top, middle, down: the order in which the manager's post colours are handed to them.
    /// </summary>
    public Image[] Boards { get; }

    public Image Marker { get; }

    public Button ResetButton { get; }

    public Button GoButton { get; }

    public RectTransform ReadyPanel { get; }

    public RectTransform Hand { get; }

    public CReadyGameWindow Ready { get; }

    public SceneObject ReadyContent { get; }

    public UiText ReadyText { get; }

    public UiText ReadyShadow { get; }

    public ResultUI Result { get; }

    public Animator ResultAnimator { get; }

    public Button NextButton { get; }

    /// <summary>The fill of each fever segment, for table assertions.</summary>
    public float[] Fills => [.. Segments.Select(s => s.FillAmount)];

    private SceneObject Child(SceneObject parent, string name) => Engine.CreateObject(name, parent.Transform);

    /// <summary>
    /// Adds a new RectTransform on each call, so it is meant to be used once per object. The size
    /// is a fixed 100 by 100.
    /// </summary>
    private static RectTransform Rect(SceneObject obj, Vector2 position)
    {
        RectTransform rect = obj.AddComponent<RectTransform>();
        rect.AnchoredPosition = position;
        rect.SizeDelta = new Vector2(100f, 100f);
        return rect;
    }

    /// <summary>
    /// Shares its name with the type it returns; the compiler tells them apart by the call. The
    /// RectTransform is added before the Image, and the marker's position is set through it.
    /// </summary>
    private Image Image(SceneObject parent, string name)
    {
        SceneObject obj = Child(parent, name);
        Rect(obj, Vector2.Zero);
        return obj.AddComponent<Image>();
    }

    /// <summary>
    /// The fill starts at zero, so any fill a test reads later was put there by the window or by
    /// the test.
    /// </summary>
    private Image Filled(SceneObject parent, string name)
    {
        Image image = Image(parent, name);
        image.FillMethod = FillMethod.Horizontal;
        image.FillAmount = 0f;
        return image;
    }

    /// <summary>
    /// The button goes on the same object as its image, so hiding that object hides both.
    /// </summary>
    private Button Button(SceneObject parent, string name)
    {
        Image image = Image(parent, name);
        return image.SceneObject.AddComponent<Button>();
    }
}
