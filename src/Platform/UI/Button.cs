namespace FeverBoard.Platform.UI;

/// <summary>
/// A selectable that raises <see cref="Clicked"/> when a press and a release both land on it while it is
/// interactable. A listener that throws is logged and the others still run.
/// </summary>
public sealed class Button : Selectable
{
    /// <summary>Raised on a click, on the engine's thread, at frame step 4 after physics.</summary>
    public event Action? Clicked;

    /// <summary>Runs the click listeners as a click would, whether or not the button is interactable.</summary>
    public void InvokeClick()
    {
        if (Clicked is not { } clicked)
        {
            return;
        }
        foreach (Action listener in Delegate.EnumerateInvocationList(clicked))
        {
            try
            {
                listener();
            }
            catch (Exception e)
            {
                Log.Error($"A click listener of button '{Name}' failed: {e}");
            }
        }
    }

    protected internal override void OnClick() => InvokeClick();
}
