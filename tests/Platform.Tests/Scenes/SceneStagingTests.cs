using FeverBoard.Platform.Diagnostics;
using FeverBoard.Platform.Hosting;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Platform.Tests.Scenes;

/// <summary>A scene staged ahead is what its load makes, and only while it is still the scene and the builder asked for.</summary>
public sealed class SceneStagingTests : IDisposable
{
    private readonly CountingBuilder _builder = new();
    private readonly HeadlessHost _host;

    public SceneStagingTests()
    {
        _host = new HeadlessHost(sceneBuilder: _builder, buildList: new BuildList([new("a", "a"), new("b", "b")]));
        _host.Engine.LoadSceneNow(0);
        _builder.Prepared.Clear();
    }

    private Engine Engine => _host.Engine;

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_staged_scene_is_read_once_ahead_and_its_load_only_swaps_scenes()
    {
        Engine.StageScene(1);
        Assert.True(Engine.IsSceneStaged(1));
        Assert.Equal(["b"], _builder.Prepared);
        Assert.Equal("a", Assert.Single(Roots()));
        Assert.True((Engine.Marks.Take() & FrameCause.SceneStaged) != 0);
        // Staging it again while it waits reads nothing.
        Engine.StageScene(1);
        Assert.Equal(["b"], _builder.Prepared);

        Engine.LoadScene(1);
        _host.Frame();
        Assert.Equal(["b"], _builder.Prepared);
        Assert.Equal("b 1", Assert.Single(Roots()));
        // Used once: the next load of the same scene reads it again.
        Assert.False(Engine.IsSceneStaged(1));
        Engine.LoadSceneNow(1);
        Assert.Equal(["b", "b"], _builder.Prepared);
        Assert.Equal("b 2", Assert.Single(Roots()));
    }

    [Fact]
    public void A_load_of_another_scene_or_a_new_builder_drops_the_staged_one()
    {
        Engine.StageScene(1);
        Engine.LoadSceneNow(0);
        Assert.False(Engine.IsSceneStaged(1));
        Engine.LoadSceneNow(1);
        Assert.Equal(["b", "a", "b"], _builder.Prepared);

        // The content read again (a watched folder) comes with a builder of its own: what the old one staged is stale.
        Engine.StageScene(0);
        var fresh = new CountingBuilder();
        Engine.SceneBuilder = fresh;
        Assert.False(Engine.IsSceneStaged(0));
        Engine.LoadSceneNow(0);
        Assert.Equal(["a"], fresh.Prepared);
    }

    [Fact]
    public void A_scene_that_cannot_be_staged_is_left_to_its_load_which_reports_it()
    {
        _builder.Broken = "b";
        Engine.StageScene(1);
        Assert.False(Engine.IsSceneStaged(1));
        Assert.Equal("a", Assert.Single(Roots()));
        InvalidDataException e = Assert.Throws<InvalidDataException>(() => Engine.LoadSceneNow(1));
        Assert.Equal("b is broken.", e.Message);
        Assert.Equal("a", Assert.Single(Roots()));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    public void Staging_outside_the_build_list_does_nothing(int index)
    {
        Engine.StageScene(index);
        Assert.False(Engine.IsSceneStaged(index));
        Assert.Empty(_builder.Prepared);
    }

    private List<string> Roots()
    {
        var roots = new List<SceneObject>();
        Engine.GetRootObjects(Engine.ActiveScene, roots);
        return [.. roots.Select(r => r.Name)];
    }

    /// <summary>Makes one root named after the scene and the number of times it was read; records every read.</summary>
    private sealed class CountingBuilder : ISceneBuilder
    {
        public List<string> Prepared { get; } = [];

        public string? Broken { get; set; }

        public void Build(Engine engine, Scene scene, BuildEntry entry) => Prepare(engine, entry)(scene);

        public Action<Scene> Prepare(Engine engine, BuildEntry entry)
        {
            if (entry.Name == Broken)
            {
                throw new InvalidDataException($"{entry.Name} is broken.");
            }
            Prepared.Add(entry.Name);
            string name = entry.Name == "a" ? "a" : $"{entry.Name} {Prepared.Count(p => p == entry.Name)}";
            return _ => engine.CreateObject(name);
        }
    }
}
