using FeverBoard.Platform.Scenes;

namespace FeverBoard.Platform.UI;

public sealed partial class UiSystem
{
    // Reused by every focus move: the buttons of the top-most canvas that has any, in reading order.
    private readonly List<Button> _focusable = [];
    private Button? _focused;

    /// <summary>
    /// The button a pad's d-pad moved the focus to, which its A presses; null until the d-pad is first pressed, and
    /// again once the button is gone from the screen (its card closed).
    /// </summary>
    public Button? Focused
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
    /// Moves the focus <paramref name="step"/> buttons on (negative: back), in reading order (top to bottom, then left
    /// to right) among the buttons of the top-most canvas that shows any, wrapping at the ends. With no focus yet it
    /// lands on the first button whatever the step. False when no button shows.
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

    /// <summary>Clicks the focused button, as a press and release on it would; false when none has the focus.</summary>
    public bool PressFocused()
    {
        if (Focused is not { } button)
        {
            return false;
        }
        button.OnClick();
        return true;
    }

    // Buttons that do something when clicked: a backdrop that only swallows presses has no calls and is skipped.
    // A button marked off for the pad (the pause button, which the pad's Start is) is skipped too.
    private static bool Acts(Button b) => b.PadFocus && (b.OnClickBindings.Count > 0 || b.HasListeners);

    private bool IsFocusable(Button b) =>
        Component.Exists(b) && b.IsActiveAndEnabled && b.IsInteractable() && Acts(b) && b.TargetGraphic is { } g && Shows(g) && _drawList.Contains(g);

    // A card faded out, or one whose group lets presses through, is laid out but not there for the player.
    private static bool Shows(Graphic g) => g.RaycastTarget && g.GroupsBlockRaycasts && g.DrawColor.A > 0f;

    private void CollectFocusable()
    {
        _focusable.Clear();
        Canvas? top = null;
        for (int i = _drawList.Count - 1; i >= 0; i--)
        {
            if (SelectableAt(_drawList[i]) is Button { Enabled: true } b && b.TargetGraphic == _drawList[i] && Shows(_drawList[i]) && b.IsInteractable() && Acts(b))
            {
                Canvas? canvas = CanvasOf(b.Transform);
                top ??= canvas;
                if (canvas == top && !_focusable.Contains(b))
                {
                    _focusable.Add(b);
                }
            }
        }
        // Screen Y grows upwards: the top row first.
        _focusable.Sort(static (a, b) =>
        {
            UiRect ra = a.TargetGraphic!.DrawRect, rb = b.TargetGraphic!.DrawRect;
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
