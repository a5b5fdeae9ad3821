/*
 * Checks that an EventBinding calls the method it names on a component of its target, passing the
 * argument its kind selects. Each test creates a target in a headless engine, puts a Listener on
 * it, makes the binding and reads what the listener wrote into Heard. xUnit builds a new instance
 * of the class for each test case, so neither the host nor a listener carries over.
 */
using FeverBoard.Platform.Hosting;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Platform.Tests.Scenes;

public sealed class EventBindingTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class Listener : Component
    {
        public List<string> Heard { get; } = [];

        public void Plain() => Heard.Add("plain");

        public void Number(int n) => Heard.Add($"int {n}");

        public void Fraction(float f) => Heard.Add($"float {f}");

        public void Word(string s) => Heard.Add($"string {s}");

        public void Flag(bool b) => Heard.Add($"bool {b}");
    }

    public static TheoryData<EventArgumentKind, string, string> Kinds => new()
    {
        { EventArgumentKind.None, nameof(Listener.Plain), "plain" },
        { EventArgumentKind.Int, nameof(Listener.Number), "int 7" },
        { EventArgumentKind.Float, nameof(Listener.Fraction), "float 0.5" },
        { EventArgumentKind.String, nameof(Listener.Word), "string go" },
        { EventArgumentKind.Bool, nameof(Listener.Flag), "bool True" },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_argument_kind_reaches_its_method(EventArgumentKind kind, string method, string heard)
    {
        SceneObject target = _host.Engine.CreateObject("target");
        Listener listener = target.AddComponent<Listener>();
        // All four arguments are filled in for every kind, so a binding that picked the wrong one
        // would show in the heard text.
        var binding = new EventBinding(target, typeof(Listener), method, kind)
        {
            IntArgument = 7,
            FloatArgument = 0.5f,
            StringArgument = "go",
            BoolArgument = true,
        };

        Assert.True(binding.Invoke());

        Assert.Equal([heard], listener.Heard);
    }

    [Fact]
    public void A_method_the_component_lacks_is_refused_when_the_binding_is_made()
    {
        SceneObject target = _host.Engine.CreateObject("target");
        target.AddComponent<Listener>();

        // The constructor itself must throw; no Invoke is needed to learn of a wrong name.
        var thrown = Assert.Throws<InvalidOperationException>(() => new EventBinding(target, typeof(Listener), "Missing"));

        Assert.Contains("Listener has no public method Missing()", thrown.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_binding_follows_the_component_that_replaced_the_one_it_first_called()
    {
        SceneObject target = _host.Engine.CreateObject("target");
        Listener first = target.AddComponent<Listener>();
        var binding = new EventBinding(target, typeof(Listener), nameof(Listener.Plain));
        binding.Invoke();
        _host.Engine.Destroy(first);
        // The frame lets the engine finish the destruction before a second listener is added.
        _host.Frame();
        Listener second = target.AddComponent<Listener>();

        binding.Invoke();

        // One call each: a binding that held on to its first component would give (2, 0).
        Assert.Equal((1, 1), (first.Heard.Count, second.Heard.Count));
    }
}
