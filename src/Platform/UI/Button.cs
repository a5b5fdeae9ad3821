using FeverBoard.Platform.Scenes;

namespace FeverBoard.Platform.UI;

/// <summary>
/// A selectable that, when a press and a release both land on it while it is interactable, calls the designer's
/// <see cref="OnClickBindings"/> in order and then the code's <see cref="Clicked"/> listeners. A call that throws
/// is logged and the others still run: a <see cref="SceneSetupException"/> as its one sentence, any other exception,
/// a fault of the code, with its stack trace.
/// </summary>
public sealed class Button : Selectable
{
    [DesignerField("onClick")]
    private List<EventBinding> _onClick = [];

    [DesignerField("padFocus")]
    private bool _padFocus = true;

    /// <summary>Whether a pad's d-pad may move the focus here; off for a button a pad has its own button for.</summary>
    public bool PadFocus
    {
        get => _padFocus;
        set => _padFocus = value;
    }

    /// <summary>Raised on a click, on the engine's thread, at frame step 4 after physics.</summary>
    public event Action? Clicked;

    /// <summary>The calls set in scene files, made on every click before <see cref="Clicked"/>.</summary>
    internal List<EventBinding> OnClickBindings => _onClick;

    /// <summary>Code listens to the clicks.</summary>
    internal bool HasListeners => Clicked is not null;

    /// <summary>Makes the calls of a click, whether or not the button is interactable.</summary>
    internal void InvokeClick()
    {
        for (int i = 0; i < _onClick.Count; i++)
        {
            EventBinding? binding = _onClick[i];
            if (binding is null)
            {
                continue;
            }
            try
            {
                binding.Invoke();
            }
            catch (Exception e)
            {
                Log.Error($"Click binding {binding} of button '{Name}' failed: {Describe(e)}");
                Engine.CountPlayFault($"Click binding {binding} of button '{Name}' failed.");
            }
        }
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
                Log.Error($"A click listener of button '{Name}' failed: {Describe(e)}");
                Engine.CountPlayFault($"A click listener of button '{Name}' failed.");
            }
        }
    }

    private static string Describe(Exception e) => e is SceneSetupException ? e.Message : e.ToString();

    protected internal override void OnClick() => InvokeClick();
}
