/*
 * Checks which engine state goes into EngineStateHash and which stays out. The constructor sets up
 * one object with a Counter and runs a frame; each test then hashes the engine, changes something
 * and hashes again. Counter supplies its own value through IStateHashSource, which stands for
 * component state that the engine cannot know of by itself.
 */
using System.Numerics;
using FeverBoard.Platform.Diagnostics;
using FeverBoard.Platform.Hosting;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Platform.Tests.Scenes;

public sealed class EngineStateHashTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly SceneObject _obj;
    private readonly Counter _counter;

    public EngineStateHashTests()
    {
        _obj = _host.Engine.CreateObject("thing");
        _counter = _obj.AddComponent<Counter>();
        _host.Frame();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>A component with state of its own beyond its transform.</summary>
    private sealed class Counter : Component, IStateHashSource
    {
        public int Count;

        /// <summary>
        /// The hasher comes by reference, so the value is added to the caller's running hash.
        /// </summary>
        public void AddStateHash(ref StateHasher hash) => hash.Add(Count);
    }

    /// <summary>
    /// The theory passes only the keys, as plain strings, and looks the action up by name. The
    /// table is static, so each action receives the test instance it should change. The tiny 1e-6
    /// move shows that positions are not rounded coarsely first.
    /// </summary>
    private static readonly Dictionary<string, Action<EngineStateHashTests>> Changes = new()
    {
        ["a moved object"] = t => t._obj.Transform.LocalPosition = new Vector3(0f, 0f, 1e-6f),
        ["a turned object"] = t => t._obj.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.01f, 0f, 0f),
        ["a scaled object"] = t => t._obj.Transform.LocalScale = new Vector3(1f, 2f, 1f),
        ["a deactivated object"] = t => t._obj.SetActive(false),
        ["an object on another layer"] = t => t._obj.Layer = 3,
        ["a new object"] = t => t._host.Engine.CreateObject("late"),
        ["a component's own state"] = t => t._counter.Count++,
        ["another time scale"] = t => t._host.Engine.Time.TimeScale = 0.5f,
    };

    public static TheoryData<string> ChangeNames => [.. Changes.Keys];

    // A change the hash cannot see would let a replay drift there unnoticed.
    [Theory]
    [MemberData(nameof(ChangeNames))]
    public void EveryKindOfStateChangesTheHash(string change)
    {
        ulong before = EngineStateHash.Of(_host.Engine);
        // Hashing twice without a change must agree, otherwise the difference asserted below would
        // prove nothing.
        Assert.Equal(before, EngineStateHash.Of(_host.Engine));

        Changes[change](this);

        Assert.NotEqual(before, EngineStateHash.Of(_host.Engine));
    }

    [Fact]
    public void TemplatesAndTheStateOfADisabledComponentAreLeftOut()
    {
        ulong before = EngineStateHash.Of(_host.Engine);
        _host.Engine.CreateTemplateObject("template").AddComponent<Counter>().Count = 5;
        Assert.Equal(before, EngineStateHash.Of(_host.Engine));

        _counter.Enabled = false;
        // Taken after disabling, so that only the change of Count lies between the two hashes.
        ulong disabled = EngineStateHash.Of(_host.Engine);
        _counter.Count = 9;

        Assert.Equal(disabled, EngineStateHash.Of(_host.Engine));
    }

    [Fact]
    public void StringsAndZerosHashByValue()
    {
        var a = new StateHasher();
        // Built at run time, so it is a different object from the literal "xxx" below; equal
        // hashes mean that the characters count and not the reference. Likewise 0f and -0f differ
        // in their sign bit but compare equal.
        a.Add(new string('x', 3));
        a.Add(0f);
        var b = new StateHasher();
        b.Add("xxx");
        b.Add(-0f);
        var c = new StateHasher();
        c.Add("xx");
        c.Add("x");

        Assert.Equal(a.Value, b.Value);
        Assert.NotEqual(a.Value, c.Value);
    }
}
