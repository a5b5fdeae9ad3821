using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using FeverBoard.Game.Core;
using FeverBoard.Game.Course;
using FeverBoard.Platform.Hosting;
using FeverBoard.Platform.Physics;
using FeverBoard.Platform.Rendering;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.Scenes.Files;
using FeverBoard.Platform.Tests.Physics;

namespace FeverBoard.Bench;

/// <summary>
/// One shattering as the gate handler asks for it (5 cascades, force 100): the cut, the 32 pieces' scene objects
/// with their hull colliders and bodies, and the push, all inside one call. Of the gate's post as the shipped content
/// makes it and of a sphere of about a thousand triangles; then the physics steps while the pieces fall onto a course.
/// </summary>
[MemoryDiagnoser]
public class DestructionBenchmark : IFrameBenchmark, IDisposable
{
    private HeadlessHost _host = null!;
    private Mesh _mesh = null!;
    private readonly List<SceneObject> _made = [];

    [Params("post", "sphere1024")]
    public string Source { get; set; } = "post";

    public string Name => "shatter";

    public string Description => "one DestroyMesh of 5 cascades (post, 1024-triangle sphere) with its 32 bodies, the first of a run and after warming up; the cut and the hulls alone; then physics steps with the pieces; ROUNDS (default 400)";

    [GlobalSetup]
    public void Setup()
    {
        Load();
        WarmUp();
    }

    private void Load()
    {
        _host = new HeadlessHost(seed: 1);
        _mesh = LoadMesh(_host.Engine, Source);
    }

    /// <summary>
    /// Shatters for a while on a host of its own, so that what is timed next runs the code the runtime settles on,
    /// and with the same random planes whatever the number of rounds this took. It compiles a method
    /// quickly first and optimises it only once the method has been called often and no new code has been compiled
    /// for a moment: a shattering compiles new code (the pieces' bodies, the engine's hooks) for its first dozens of
    /// rounds, and twenty rounds were timed before the optimised code of the cut and the hulls existed.
    /// </summary>
    private void WarmUp()
    {
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < 50 || Stopwatch.GetElapsedTime(start).TotalSeconds < 2.0; i++)
        {
            Shatter();
            Clear();
        }
        _made.Clear();
        _host.Dispose();
        Load();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    public void Dispose()
    {
        _host?.Dispose();
        GC.SuppressFinalize(this);
    }

    [IterationCleanup]
    public void Clear()
    {
        foreach (SceneObject o in _made)
        {
            _host.Engine.DestroyImmediate(o);
        }
        _made.Clear();
        foreach (Rigidbody rb in _host.Engine.FindObjectsOfType<Rigidbody>())
        {
            _host.Engine.DestroyImmediate(rb.SceneObject);
        }
        // A frame longer than the pieces' life, as the game's frames would run: the engine lets go of what the
        // shattering scheduled (the pieces' timed destruction, their first-frame calls). Without it every round's
        // pieces stay reachable, and the collections that follow grow slower round by round.
        _host.Frame(6f);
    }

    [Benchmark]
    public void Shatter() => Source_().DestroyMesh();

    /// <summary>Times shatterings one by one (the setting-up and clearing of each untimed), then physics steps with the pieces.</summary>
    public int Run(IReadOnlyList<string> args)
    {
        int rounds = args.Count > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 400;
        foreach (string source in new[] { "post", "sphere1024" })
        {
            using var bench = new DestructionBenchmark { Source = source };
            bench.Load();
            if (source == "post")
            {
                // The first shattering of a run, as a player meets it: the code is compiled as it goes.
                CObjDestruction first = bench.Source_();
                long begin = Stopwatch.GetTimestamp();
                first.DestroyMesh();
                double ms = Stopwatch.GetElapsedTime(begin).TotalMilliseconds;
                bench.Clear();
                var early = new long[9];
                for (int i = 0; i < early.Length; i++)
                {
                    CObjDestruction d = bench.Source_();
                    long t0 = Stopwatch.GetTimestamp();
                    d.DestroyMesh();
                    early[i] = Stopwatch.GetTimestamp() - t0;
                    bench.Clear();
                }
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"first DestroyMesh of the run, 5 cascades of post: {ms:F2} ms"));
                Report("  the next 9 of the run", early, -1);
            }
            bench.WarmUp();
            int triangles = 0;
            for (int i = 0; i < bench._mesh.SubMeshCount; i++)
            {
                triangles += bench._mesh.GetTriangles(i).Length / 3;
            }
            var ticks = new long[rounds];
            long allocated = 0;
            for (int i = 0; i < rounds; i++)
            {
                CObjDestruction d = bench.Source_();
                long before = GC.GetAllocatedBytesForCurrentThread();
                long start = Stopwatch.GetTimestamp();
                d.DestroyMesh();
                ticks[i] = Stopwatch.GetTimestamp() - start;
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                bench.Clear();
            }
            Report($"DestroyMesh, 5 cascades of {source} ({triangles} triangles), 32 bodies", ticks, allocated / rounds);

            // The cut alone, without the pieces' scene objects, hulls and bodies.
            var scratch = new CObjDestruction.CutScratch();
            allocated = 0;
            for (int i = 0; i < rounds; i++)
            {
                CObjDestruction d = bench.Source_();
                long before = GC.GetAllocatedBytesForCurrentThread();
                long start = Stopwatch.GetTimestamp();
                d.Cut(bench._mesh, scratch);
                ticks[i] = Stopwatch.GetTimestamp() - start;
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                bench.Clear();
            }
            Report($"  of which the cut, 62 parts of {source}", ticks, allocated / rounds);

            // The 32 pieces' hulls alone, as their colliders build them from the pieces' meshes.
            var meshes = new List<Mesh>();
            foreach (CObjDestruction.PartMesh part in bench.Source_().Cut(bench._mesh, scratch))
            {
                var m = new Mesh(bench._mesh.Name) { Positions = part.Vertices, Normals = part.Normals, TextureCoordinates = part.UV };
                for (int k = 0; k < part.Triangles.Length; k++)
                {
                    m.SetTriangles(part.Triangles[k], k);
                }
                meshes.Add(m);
            }
            bench.Clear();
            allocated = 0;
            for (int i = 0; i < rounds; i++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                long start = Stopwatch.GetTimestamp();
                foreach (Mesh m in meshes)
                {
                    ConvexHull.FromMesh(m, Vector3.One);
                }
                ticks[i] = Stopwatch.GetTimestamp() - start;
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            }
            Report($"  of which the 32 hulls of {source}", ticks, allocated / rounds);
        }
        StepsWithPieces(Math.Max(rounds / 20, 5));
        return 0;
    }

    /// <summary>The level world of the physics benchmark, a post shattered over it, then every step of its pieces' life.</summary>
    private static void StepsWithPieces(int shatterings)
    {
        using var host = new HeadlessHost(seed: 2);
        var level = new LevelWorld(host.Engine);
        Mesh post = LoadMesh(host.Engine, "post");
        var ticks = new List<long>();
        for (int round = 0; round < shatterings + 2; round++)
        {
            SceneObject obj = host.Engine.CreateObject("PostL");
            obj.Transform.Position = new Vector3(-2.5f, 1.5f, 40f + round);
            obj.AddComponent<MeshFilter>().Mesh = post;
            obj.AddComponent<MeshRenderer>();
            CObjDestruction d = obj.AddComponent<CObjDestruction>();
            d.CutCascades = 5;
            d.ExplodeForce = 100f;
            d.DestroyMesh();
            // The pieces live 3 to 5 s: 150 fixed steps and more.
            for (int step = 0; step < 150; step++)
            {
                level.DriveRider();
                long start = Stopwatch.GetTimestamp();
                host.Engine.Physics.Step(0.02f);
                long t = Stopwatch.GetTimestamp() - start;
                if (round >= 2)
                {
                    ticks.Add(t);
                }
            }
            foreach (Rigidbody rb in host.Engine.FindObjectsOfType<Rigidbody>())
            {
                if (rb.SceneObject.Layer == (int)StaticGlobalDel.ELayerIndex.eOBJDestruction)
                {
                    host.Engine.DestroyImmediate(rb.SceneObject);
                }
            }
            host.Engine.DestroyImmediate(obj);
        }
        Report("physics step, level world + 32 falling post pieces", [.. ticks], -1);
    }

    private static void Report(string label, long[] ticks, long bytesPerCall)
    {
        Array.Sort(ticks);
        double Us(long t) => t * 1_000_000.0 / Stopwatch.Frequency;
        string bytes = bytesPerCall >= 0 ? string.Create(CultureInfo.InvariantCulture, $", {bytesPerCall} bytes allocated per call") : "";
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"{label}: {ticks.Length} runs, mean {ticks.Average(t => Us(t)):F1} us, median {Us(ticks[ticks.Length / 2]):F1} us, p99 {Us(ticks[(int)(ticks.Length * 0.99)]):F1} us, max {Us(ticks[^1]):F1} us{bytes}"));
    }

    private CObjDestruction Source_()
    {
        SceneObject obj = _host.Engine.CreateObject("PostL");
        obj.Transform.Position = new Vector3(-2.5f, 1.5f, 40f);
        obj.AddComponent<MeshFilter>().Mesh = _mesh;
        obj.AddComponent<MeshRenderer>().SharedMaterials = [new Material()];
        obj.AddComponent<MeshCollider>();
        _made.Add(obj);
        CObjDestruction d = obj.AddComponent<CObjDestruction>();
        d.CutCascades = 5;
        d.ExplodeForce = 100f;
        return d;
    }

    private static Mesh LoadMesh(Engine engine, string source)
    {
        if (source == "sphere1024")
        {
            return Primitives.Sphere(0.5f, 32, 17);
        }
        SceneFileLoader.Attach(engine, ContentRoot(), GameTypes.Registry());
        return engine.Assets.Get<Mesh>("course/Post");
    }

    /// <summary>The content folder beside the binaries (the game's build copies it) or the repository's.</summary>
    private static string ContentRoot()
    {
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, SceneFileLoader.BuildListFile)))
            {
                return candidate;
            }
        }
        throw new DirectoryNotFoundException("No content folder above the benchmark's binaries.");
    }
}
