/*
 * Drives a slider with a scripted pointer on a headless canvas and checks its value, its fill and
 * the events it raises. The constructor builds the slider and collects its change and commit
 * events in two lists. Each test then scripts a pointer, runs frames past the last scripted step
 * and compares the lists, which start empty because xUnit makes a new instance per test.
 */
using System.Numerics;
using FeverBoard.Platform.Input;
using FeverBoard.Platform.UI;

namespace FeverBoard.Platform.Tests.UI;

/// <summary>A slider takes the value under a press and follows the held pointer, also past its ends, and says when it is let go.</summary>
public sealed class SliderTests : IDisposable
{
    private readonly UiFixture _ui = new();
    private readonly Slider _slider;
    private readonly RectTransform _fill;
    private readonly List<float> _changes = [];
    private readonly List<float> _commits = [];

    public SliderTests()
    {
        // 400 units wide from x = 340 to 740, one pixel a unit.
        RectTransform rect = _ui.AddRect("slider", Vector2.Zero, new Vector2(540, 400), new Vector2(400, 80));
        rect.SceneObject.AddComponent<Image>();
        _fill = _ui.AddRect("fill", Vector2.Zero, Vector2.Zero, Vector2.Zero, rect.SceneObject);
        _slider = rect.SceneObject.AddComponent<Slider>();
        _slider.Fill = _fill;
        _slider.Value = 0.5f;
        _slider.ValueChanged += _changes.Add;
        _slider.ValueCommitted += _commits.Add;
    }

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void A_press_sets_the_value_under_it_a_drag_follows_and_clamps_and_the_release_commits_once()
    {
        // Once held, only x counts: y = 900 and y = 10 lie outside the bar's 360 to 440. x = 440
        // gives (440 - 340) / 400 = 0.25, 1000 clamps to 1, 0 clamps to 0, and 640 gives 0.75.
        _ui.Host.UsePointer(new ScriptedPointer()
            .Press(2, new Vector2(440, 400))
            .Move(4, new Vector2(1000, 900))
            .Move(6, new Vector2(0, 400))
            .Move(8, new Vector2(640, 10))
            .Release(10, new Vector2(640, 10)));
        _ui.Host.Run(3);
        Assert.Equal(0.25f, _slider.Value, 3);
        Assert.Equal(0.25f, _fill.AnchorMax.X, 3);

        _ui.Host.Run(8);
        Assert.Equal([0.25f, 1f, 0f, 0.75f], _changes.Select(v => MathF.Round(v, 3)));
        Assert.Equal([0.75f], _commits.Select(v => MathF.Round(v, 3)));
    }

    [Fact]
    public void A_press_elsewhere_or_a_value_set_from_code_raises_nothing()
    {
        // The press lands off the slider, so dragging onto it at x = 440 must not take hold.
        _ui.Host.UsePointer(new ScriptedPointer().Press(2, new Vector2(900, 900)).Move(4, new Vector2(440, 400)).Release(6, new Vector2(440, 400)));
        _ui.Host.Run(8);
        _slider.Value = 2f;

        Assert.Equal(1f, _slider.Value);
        Assert.Empty(_changes);
        Assert.Empty(_commits);
    }
}
