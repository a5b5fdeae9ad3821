using FeverBoard.Platform.Scenes;

namespace FeverBoard.Platform.UI;

public sealed partial class UiSystem
{
    // Reused by every focus move: the buttons and sliders of the top-most canvas that has any, in reading order.
    private readonly List<Selectable> _focusable = [];
    private Selectable? _focused;

    /// <summary>
    /// The button or slider a pad's d-pad moved the focus to, which its A presses (a button) or its left and right
    /// move (a slider); null until the d-pad is first pressed, and again once it is gone from the screen (its card closed).
    /// </summary>
    public Selectable? Focused
    {
        get
        {
            if (_focused is not null && !IsFocusable(_focused))
            {
                _focused = null;
            }
            return _focused;
        }
    }

    /// <summary>
    /// The graphic the focus highlight goes around: a button's own graphic, or a slider's whole hit area (its handle
    /// alone would be a small ring that moves with the value); null with no focus.
    /// </summary>
    public Graphic? FocusedGraphic => Focused is { } focused ? FocusGraphicOf(focused) : null;

    /// <summary>
    /// Moves the focus <paramref name="step"/> widgets on (negative: back), in reading order (top to bottom, then left
    /// to right) among the buttons and sliders of the top-most canvas that shows any, wrapping at the ends. With no
    /// focus yet it lands on the first one whatever the step. False when none shows.
    /// </summary>
    public bool MoveFocus(int step)
    {
        UpdateLayout();
        CollectFocusable();
        if (_focusable.Count == 0)
        {
            _focused = null;
            return false;
        }
        int at = Focused is { } current ? _focusable.IndexOf(current) : -1;
        at = at < 0 ? 0 : (((at + step) % _focusable.Count) + _focusable.Count) % _focusable.Count;
        _focused = _focusable[at];
        return true;
    }

    /// <summary>Clicks the focused button, as a press and release on it would; false when no button has the focus.</summary>
    public bool PressFocused()
    {
        if (Focused is not Button button)
        {
            return false;
        }
        button.OnClick();
        return true;
    }

    /// <summary>
    /// Moves the focused slider's value by <paramref name="delta"/> (of its 0 to 1), raising its change and its
    /// commit as a drag and its release would; false when no slider has the focus.
    /// </summary>
    public bool StepFocused(float delta)
    {
        if (Focused is not Slider slider)
        {
            return false;
        }
        slider.StepBy(delta);
        return true;
    }

    // Buttons that do something when clicked: a backdrop that only swallows presses has no calls and is skipped.
    // A button marked off for the pad (the pause button, which the pad's Start is) is skipped too. A slider counts
    // when code listens to it.
    private static bool Acts(Selectable s) => s switch
    {
        Button b => b.PadFocus && (b.OnClickBindings.Count > 0 || b.HasListeners),
        Slider slider => slider.HasListeners,
        _ => false,
    };

    private bool IsFocusable(Selectable s) =>
        Component.Exists(s) && s.IsActiveAndEnabled && s.IsInteractable() && Acts(s) && FocusGraphicOf(s) is { } g && Shows(s, g) && _drawList.Contains(g) && Uncovered(s, g);

    // What the pointer could not press, the pad cannot either: a button under a panel's backdrop on its own canvas
    // (the ready screen's, under the settings panel) is drawn but out of reach.
    private bool Uncovered(Selectable s, Graphic g) => SelectableAt(Raycast(g.DrawRect.Center)) == s;

    // A card faded out, or one whose group lets presses through, is laid out but not there for the player. A slider's
    // hit area is see-through by design, so its handle tells whether it shows.
    private static bool Shows(Selectable s, Graphic g) =>
        g.RaycastTarget && g.GroupsBlockRaycasts && (s is Slider { TargetGraphic: { } handle } ? handle.DrawColor.A > 0f : g.DrawColor.A > 0f);

    private static Graphic? FocusGraphicOf(Selectable s) => s is Slider ? s.SceneObject.GetComponent<Graphic>() : s.TargetGraphic;

    private void CollectFocusable()
    {
        _focusable.Clear();
        Canvas? top = null;
        for (int i = _drawList.Count - 1; i >= 0; i--)
        {
            Graphic g = _drawList[i];
            if (SelectableAt(g) is { Enabled: true } s && s is Button or Slider && FocusGraphicOf(s) == g && Shows(s, g) && s.IsInteractable() && Acts(s) && Uncovered(s, g))
            {
                Canvas? canvas = CanvasOf(s.Transform);
                top ??= canvas;
                if (canvas == top && !_focusable.Contains(s))
                {
                    _focusable.Add(s);
                }
            }
        }
        // Screen Y grows upwards: the top row first.
        _focusable.Sort(static (a, b) =>
        {
            UiRect ra = FocusGraphicOf(a)!.DrawRect, rb = FocusGraphicOf(b)!.DrawRect;
            int byRow = rb.Center.Y.CompareTo(ra.Center.Y);
            return Math.Abs(ra.Center.Y - rb.Center.Y) > 1f ? byRow : ra.Center.X.CompareTo(rb.Center.X);
        });
    }

    private static Canvas? CanvasOf(Transform? t)
    {
        Canvas? found = null;
        for (; t is not null; t = t.Parent)
        {
            // The root canvas orders the draw, so the outermost one names the layer.
            found = t.SceneObject.GetComponent<Canvas>() ?? found;
        }
        return found;
    }
}
