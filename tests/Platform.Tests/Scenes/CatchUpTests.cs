using System.Numerics;
using FeverBoard.Platform.Hosting;
using FeverBoard.Platform.Input;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Platform.Tests.Scenes;

/// <summary>A catch-up: frames run unseen inside one host frame, with their own pointer, then the live ones again.</summary>
public sealed class CatchUpTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private Engine E => _host.Engine;

    private sealed class Counter : Component
    {
        public int Frames;
        public int Held;

        protected internal override void OnFrame()
        {
            Frames++;
            Held += Input.PointerHeld ? 1 : 0;
        }
    }

    private sealed class Ticks : IFrameTicker
    {
        public int Count;

        public void Tick() => Count++;
    }

    // A catch-up that drew its frames, ticked a recorder with them, read the live pointer or kept its own after it,
    // or ran past its goal, would show, record or play something a run that got there by playing would not.
    [Theory]
    [InlineData(30, 100, 30, true)]
    [InlineData(1000, 50, 50, false)]
    public void ItRunsUntilItsGoalOrItsCapUnseenAndUnrecordedAndHandsTheLiveInputBack(int goal, int cap, int expected, bool reached)
    {
        Counter counter = E.CreateObject("counter").AddComponent<Counter>();
        var ticks = new Ticks();
        E.AddTicker(ticks);
        int renders = 0;
        E.Render = () => renders++;
        _host.Run(2);
        var pilot = new ScriptedPointer { Clock = () => E.Time.Time }.Press(1, Vector2.One);
        bool? told = null;

        E.RequestCatchUp(pilot, () => counter.Frames >= 2 + goal, cap, r => told = r);
        _host.Frame();

        Assert.Equal(reached, told);
        Assert.Equal(expected, E.LastCatchUpFrames);
        Assert.Equal(3 + expected, counter.Frames);
        // The pilot held the pointer through the catch-up only; the host's frame after it has the live pointer.
        Assert.Equal(expected, counter.Held);
        Assert.Equal(3, renders);
        Assert.Equal(3, ticks.Count);
        Assert.Equal(3, E.HostFrames);
        Assert.Equal(3 + expected, E.Time.FrameCount);
        Assert.Same(_host.Pointer, E.Input.Source);
        Assert.Equal(2f / 60f + (expected / 60f) + (1f / 60f), (float)E.Time.Time, 4);
    }

    // A request made in the frame that also asked for a scene load belongs to the scene that load replaces.
    [Fact]
    public void ASceneLoadDropsACatchUpNotYetRun()
    {
        E.BuildList = new BuildList([new("a", "a")]);
        E.SceneBuilder = new EmptyScenes();
        LoadingRequester requester = E.CreateObject("requester").AddComponent<LoadingRequester>();
        _host.Run(2);
        _host.Run(2);

        Assert.True(requester.Asked);
        Assert.Equal(0, requester.ReachedCalls);
        Assert.Equal(0, E.LastCatchUpFrames);
        Assert.Equal(E.Time.FrameCount, E.HostFrames);
    }

    private sealed class LoadingRequester : Component
    {
        public bool Asked;
        public int ReachedCalls;

        protected internal override void OnFrame()
        {
            if (!Asked)
            {
                Asked = true;
                Engine.RequestCatchUp(new ScriptedPointer(), () => ++ReachedCalls > 0, 10);
                Engine.LoadScene(0);
            }
        }
    }

    private sealed class EmptyScenes : ISceneBuilder
    {
        public void Build(Engine engine, Scene scene, BuildEntry entry)
        {
        }
    }
}
