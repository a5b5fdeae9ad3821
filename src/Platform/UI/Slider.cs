using System.Numerics;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Platform.UI;

/// <summary>
/// A horizontal slider from 0 at its left edge to 1 at its right: a press on it sets the value under the pointer,
/// and the value follows the pointer while the press is held, also off the slider's sides. The fill's right anchor
/// and the handle's anchors follow the value, so the bar shows it without code.
/// </summary>
public sealed class Slider : Selectable
{
    [DesignerField("value")]
    private float _value = 1f;

    /// <summary>Stretched from the slider's left edge to the value.</summary>
    [DesignerField("fill")]
    private RectTransform? _fill;

    /// <summary>Placed at the value along the slider.</summary>
    [DesignerField("handle")]
    private RectTransform? _handle;

    /// <summary>The bar stretched to the value, or null.</summary>
    public RectTransform? Fill
    {
        get => _fill;
        set
        {
            _fill = value;
            ShowValue();
        }
    }

    /// <summary>The knob placed at the value, or null.</summary>
    public RectTransform? Handle
    {
        get => _handle;
        set
        {
            _handle = value;
            ShowValue();
        }
    }

    /// <summary>Raised with the new value when the pointer changes it, on the engine's thread at frame step 4.</summary>
    public event Action<float>? ValueChanged;

    /// <summary>Raised with the value when a press on the slider ends, the moment to store it.</summary>
    public event Action<float>? ValueCommitted;

    /// <summary>The value from 0 to 1; setting it from code moves the bar without raising <see cref="ValueChanged"/>.</summary>
    public float Value
    {
        get => _value;
        set
        {
            _value = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            ShowValue();
        }
    }

    protected internal override void OnCreate() => ShowValue();

    /// <summary>Sets the value under <paramref name="pointer"/> (screen pixels); the UI system calls it while a press on the slider is held.</summary>
    internal void DragTo(Vector2 pointer)
    {
        if (!UiLayout.TryGetFrame(SceneObject, out UiFrame frame))
        {
            return;
        }
        UiRect rect = frame.ScreenRect;
        if (rect.Width <= 0f)
        {
            return;
        }
        float value = Math.Clamp((pointer.X - rect.X) / rect.Width, 0f, 1f);
        if (value == _value)
        {
            return;
        }
        Value = value;
        ValueChanged?.Invoke(_value);
    }

    /// <summary>The press on the slider ended; the UI system calls it.</summary>
    internal void Commit() => ValueCommitted?.Invoke(_value);

    /// <summary>Code listens to the value.</summary>
    internal bool HasListeners => ValueChanged is not null || ValueCommitted is not null;

    /// <summary>
    /// Moves the value by <paramref name="delta"/> from a key or a pad's d-pad: a change and, the step being whole,
    /// its commit at once. At an end already, nothing is raised.
    /// </summary>
    internal void StepBy(float delta)
    {
        if (!(MathF.Abs(delta) > 0f))
        {
            return;
        }
        float before = _value;
        // On the step's grid, so a value a drag left at 62 % goes to 65 % and 60 %, and steps never gather rounding.
        float step = MathF.Abs(delta);
        Value = MathF.Round((_value + delta) / step) * step;
        if (_value == before)
        {
            return;
        }
        ValueChanged?.Invoke(_value);
        ValueCommitted?.Invoke(_value);
    }

    private void ShowValue()
    {
        if (Exists(_fill))
        {
            _fill.AnchorMax = new Vector2(_value, _fill.AnchorMax.Y);
        }
        if (Exists(_handle))
        {
            _handle.AnchorMin = new Vector2(_value, _handle.AnchorMin.Y);
            _handle.AnchorMax = new Vector2(_value, _handle.AnchorMax.Y);
        }
    }
}
