using System.Numerics;
using FeverBoard.Game.Course;
using FeverBoard.Platform.Effects;
using FeverBoard.Platform.Hosting;
using FeverBoard.Platform.Physics;
using FeverBoard.Platform.Rendering;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Desktop.Window;

/// <summary>
/// Plays a small scene of its own, on an engine of its own and a thread of its own, through everything the game
/// compiles or builds on first use in play: the physics step with contacts and triggers, a post shattered into
/// convex pieces that fall and tumble, a particle burst. The code it compiles is the game's, so the ride's first
/// shatter and first contacts find it ready; the engine is a different one, so the game's random source, physics
/// world and objects are never touched. The window draws the scene once off screen (<see cref="Scene"/>), so the
/// driver's first draws of shattered pieces and particles are paid there too.
/// </summary>
internal sealed class FirstUseWarmup : IDisposable
{
    /// <summary>Frames the scene runs: the shatter in the first, then the pieces falling onto the ground.</summary>
    public const int Frames = 40;

    private readonly Thread _thread;
    private readonly HeadlessHost _host;
    private Exception? _failure;

    private FirstUseWarmup(int seed)
    {
        _host = new HeadlessHost(seed);
        _host.Engine.Log.WriteToConsole = false;
        _thread = new Thread(Play) { IsBackground = true, Name = "First-use warm-up" };
    }

    /// <summary>Starts the warm-up on a thread of its own; nothing waits for it until <see cref="Wait"/>.</summary>
    public static FirstUseWarmup Start()
    {
        var warmup = new FirstUseWarmup(seed: 1);
        warmup._thread.Start();
        return warmup;
    }

    /// <summary>The warm-up's engine, with its scene as the last frame left it; only once <see cref="Wait"/> returned true.</summary>
    public Engine Scene => _host.Engine;

    /// <summary>What the warm-up threw, if it did: the game runs on without it, only slower on first use.</summary>
    public Exception? Failure => _failure;

    /// <summary>Waits at most <paramref name="timeout"/> for the scene to have played; false when it has not.</summary>
    public bool Wait(TimeSpan timeout) => _thread.Join(timeout) && _failure is null;

    public void Dispose()
    {
        if (!_thread.IsAlive)
        {
            _host.Dispose();
        }
    }

    private void Play()
    {
        try
        {
            Engine engine = _host.Engine;
            engine.MakeCurrent();
            engine.Screen.Width = WindowSettings.DefaultWidth;
            engine.Screen.Height = WindowSettings.DefaultHeight;
            Build(engine).DestroyMesh();
            _host.Run(Frames);
        }
        catch (Exception e)
        {
            _failure = e;
        }
    }

    /// <summary>A ground, a box riding into a trigger, a lit camera view of them, a particle burst, and a post to shatter.</summary>
    internal static CObjDestruction Build(Engine engine)
    {
        var material = new Material { Name = "warm-up" };
        SceneObject view = engine.CreateObject("Camera");
        view.Transform.Position = new Vector3(0f, 3f, -8f);
        view.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0f, 0.3f, 0f);
        view.AddComponent<Camera>();
        SceneObject sun = engine.CreateObject("Light");
        sun.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.5f, 1f, 0f);
        sun.AddComponent<Light>();

        SceneObject ground = Solid(engine, "Ground", Primitives.Box(new Vector3(20f, 1f, 20f)), material, new Vector3(0f, -0.5f, 0f));
        ground.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 20f);

        SceneObject rider = Solid(engine, "Rider", Primitives.Box(), material, new Vector3(2f, 1f, 0f));
        rider.AddComponent<BoxCollider>();
        Rigidbody body = rider.AddComponent<Rigidbody>();
        body.Mass = 1f;
        body.Velocity = new Vector3(0f, 0f, 3f);
        SceneObject gate = engine.CreateObject("Gate");
        gate.Transform.Position = new Vector3(2f, 1f, 1.5f);
        BoxCollider opening = gate.AddComponent<BoxCollider>();
        opening.IsTrigger = true;

        SceneObject burst = engine.CreateObject("Burst");
        ParticleEmitter sparks = burst.AddComponent<ParticleEmitter>();
        sparks.Burst = 16;
        sparks.Looping = false;
        SceneObject glow = engine.CreateObject("Glow");
        ParticleEmitter soft = glow.AddComponent<ParticleEmitter>();
        soft.Blend = ParticleBlend.Alpha;
        soft.Burst = 8;
        soft.Looping = false;

        SceneObject post = Solid(engine, "Post", Primitives.Cylinder(0.3f, 2f, 16), material, new Vector3(0f, 1.5f, 0f));
        post.AddComponent<MeshCollider>();
        CObjDestruction destruction = post.AddComponent<CObjDestruction>();
        // As a gate's post shatters in play: the same number of pieces and the same push.
        destruction.CutCascades = Game.Player.CPlayerStateBase.g_ShatterCutCascades;
        destruction.ExplodeForce = Game.Player.CPlayerStateBase.g_ShatterExplodeForce;
        return destruction;
    }

    private static SceneObject Solid(Engine engine, string name, Mesh mesh, Material material, Vector3 at)
    {
        SceneObject obj = engine.CreateObject(name);
        obj.Transform.Position = at;
        obj.AddComponent<MeshFilter>().Mesh = mesh;
        obj.AddComponent<MeshRenderer>().SharedMaterials = [material];
        return obj;
    }
}
