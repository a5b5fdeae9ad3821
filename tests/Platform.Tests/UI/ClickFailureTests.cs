using System.Numerics;
using FeverBoard.Platform.Diagnostics;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.UI;

namespace FeverBoard.Platform.Tests.UI;

/// <summary>What a click that fails leaves in the log: one sentence for a scene set-up problem, the trace for a code fault.</summary>
public sealed class ClickFailureTests : IDisposable
{
    private readonly UiFixture _ui = new();
    /// <summary>
    /// Holds lines of every level, so the exact count in the test also fails on an unexpected
    /// warning or information line.
    /// </summary>
    private readonly List<(LogLevel Level, string Line)> _lines = [];

    public ClickFailureTests() => _ui.Engine.Log.Listen((level, line) => _lines.Add((level, line)));

    public void Dispose() => _ui.Dispose();

    /// <summary>A component whose bound methods fail the two ways.</summary>
    private sealed class Failing : Component
    {
        public int Calls { get; private set; }

        public void MissingPart() => throw new SceneSetupException("The panel needs a level list in the loaded scenes.");

        public void Bug() => throw new InvalidOperationException("bug");

        public void Counted() => Calls++;
    }

    public static TheoryData<string, bool> Failures => new()
    {
        { nameof(Failing.MissingPart), false },
        { nameof(Failing.Bug), true },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void AFailingBindingIsOneErrorLineWithATraceOnlyForACodeFaultAndTheNextCallsStillRun(string method, bool traced)
    {
        Button button = _ui.AddButton("button", new Vector2(300, 400), new Vector2(200, 100));
        Failing target = button.SceneObject.AddComponent<Failing>();
        button.OnClickBindings.Add(new EventBinding(button.SceneObject, typeof(Failing), method));
        // Bound after the failing method, so Calls reaches 1 only if the failure does not end the
        // run of bindings.
        button.OnClickBindings.Add(new EventBinding(button.SceneObject, typeof(Failing), nameof(Failing.Counted)));
        int listened = 0;
        button.Clicked += () => throw new SceneSetupException("Nothing to listen to.");
        button.Clicked += () => listened++;

        button.InvokeClick();

        Assert.Equal((1, 1), (target.Calls, listened));
        Assert.Equal(2, _lines.Count);
        Assert.All(_lines, l => Assert.Equal(LogLevel.Error, l.Level));
        string first = _lines[0].Line;
        if (traced)
        {
            Assert.Contains("InvalidOperationException: bug", first, StringComparison.Ordinal);
            // The search starts at the first line break, so the method name must come from the
            // trace and not from the opening sentence. Without a line break the index is -1 and
            // the slice throws, which fails the test too.
            Assert.Contains(nameof(Failing.Bug), first[first.IndexOf('\n', StringComparison.Ordinal)..], StringComparison.Ordinal);
        }
        else
        {
            Assert.EndsWith("failed: The panel needs a level list in the loaded scenes.", first, StringComparison.Ordinal);
            Assert.DoesNotContain('\n', first);
        }
        Assert.EndsWith("failed: Nothing to listen to.", _lines[1].Line, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', _lines[1].Line);
    }
}
