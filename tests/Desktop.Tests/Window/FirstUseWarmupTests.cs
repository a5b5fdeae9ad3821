using FeverBoard.Desktop.Window;
using FeverBoard.Game.Course;
using FeverBoard.Platform.Hosting;
using FeverBoard.Platform.Physics;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Desktop.Tests.Window;

public sealed class FirstUseWarmupTests
{
    [Fact]
    public void The_warm_up_shatters_and_plays_on_an_engine_of_its_own_and_leaves_the_callers_alone()
    {
        using var game = new HeadlessHost(seed: 5);
        BoxCollider mine = game.Engine.CreateObject("Mine").AddComponent<BoxCollider>();
        _ = game.Engine.Random.Range(0, 1_000_000);
        using var again = new HeadlessHost(seed: 5);
        _ = again.Engine.Random.Range(0, 1_000_000);

        using FirstUseWarmup warmup = FirstUseWarmup.Start();
        Assert.True(warmup.Wait(TimeSpan.FromSeconds(30)), warmup.Failure?.ToString() ?? "the warm-up did not finish");
        Assert.Null(warmup.Failure);

        // A post's pieces fell in its scene, which has what the window draws off screen: a camera, a light, particles.
        Engine scene = warmup.Scene;
        Assert.NotSame(game.Engine, scene);
        Assert.True(scene.FindObjectsOfType<Rigidbody>().Count > 8);
        Assert.Empty(scene.FindObjectsOfType<CObjDestruction>());
        Assert.NotNull(scene.FindObjectOfType<FeverBoard.Platform.Rendering.Camera>());
        Assert.NotEmpty(scene.FindObjectsOfType<FeverBoard.Platform.Effects.ParticleEmitter>());
        // The game's own engine drew nothing from its random source and has only its own object, with no body.
        Assert.Equal(again.Engine.Random.Range(0, 1_000_000), game.Engine.Random.Range(0, 1_000_000));
        Assert.Same(mine, Assert.Single(game.Engine.FindObjectsOfType<Collider>()));
        Assert.Empty(game.Engine.FindObjectsOfType<Rigidbody>());
    }
}
