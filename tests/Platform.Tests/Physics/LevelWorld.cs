using System.Numerics;
using FeverBoard.Platform.Physics;
using FeverBoard.Platform.Rendering;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Platform.Tests.Physics;

/// <summary>
/// A level-sized physics world: one rider driven along Z by code over a floor, 200 static boxes beside the course
/// and 60 gate triggers across it. The benchmark uses it too.
/// </summary>
public sealed class LevelWorld
{
    public const int StaticBoxes = 200;
    public const int Gates = 60;
    public const float CourseLength = 300f;

    private readonly Transform _rider;

    public LevelWorld(Engine engine)
    {
        Engine = engine;
        SceneObject floor = engine.CreateObject("Floor");
        floor.Layer = 6;
        floor.Transform.Position = new Vector3(0f, -0.5f, CourseLength / 2f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, CourseLength + 20f);
        for (int i = 0; i < StaticBoxes - 1; i++)
        {
            SceneObject o = engine.CreateObject($"Wall{i}");
            o.Layer = 6;
            o.Transform.Position = new Vector3(i % 2 == 0 ? -6f : 6f, 1f, i * CourseLength / StaticBoxes);
            o.AddComponent<BoxCollider>().Size = new Vector3(1f, 2f, 1f);
        }
        for (int i = 0; i < Gates; i++)
        {
            SceneObject gate = engine.CreateObject($"Gate{i}");
            gate.Tag = "DoorPost";
            gate.Transform.Position = new Vector3(0f, 1f, 5f + (i * (CourseLength - 10f) / Gates));
            BoxCollider box = gate.AddComponent<BoxCollider>();
            box.Size = new Vector3(3f, 2f, 0.5f);
            box.IsTrigger = true;
        }
        SceneObject rider = engine.CreateObject("Rider");
        rider.Layer = 7;
        rider.Transform.Position = new Vector3(0f, 0.5f, 0f);
        rider.AddComponent<CapsuleCollider>().Height = 1f;
        Rigidbody rb = rider.AddComponent<Rigidbody>();
        rb.Constraints = RigidbodyConstraints.FreezeRotation;
        _rider = rider.Transform;
    }

    public Engine Engine { get; }

    /// <summary>Moves the rider 0.3 m along the course, as a spline follower at 15 m/s would per fixed step.</summary>
    public void DriveRider()
    {
        Vector3 p = _rider.Position;
        float z = p.Z + 0.3f;
        _rider.Position = new Vector3(0f, p.Y, z > CourseLength ? 0f : z);
    }

    /// <summary>Adds the 32 convex pieces of a shattered post above the course, on layer 8.</summary>
    public void AddPieces(Vector3 at)
    {
        Mesh source = Primitives.Cylinder(0.5f, 2f, 16);
        var random = new Random(3);
        for (int i = 0; i < 32; i++)
        {
            // Each piece: the cylinder's points on one side of two random planes, as a cut would leave them.
            Vector3 a = RandomDirection(random);
            Vector3 b = RandomDirection(random);
            var points = source.Positions.Where(p => Vector3.Dot(p, a) >= -0.1f && Vector3.Dot(p, b) >= -0.1f).ToArray();
            SceneObject piece = Engine.CreateObject($"Piece{i}");
            piece.Layer = 8;
            piece.Transform.Position = at + new Vector3((i % 4) - 1.5f, i / 4 * 0.6f, 0f);
            piece.AddComponent<MeshFilter>().Mesh = new Mesh($"piece{i}") { Positions = points.Length >= 4 ? points : source.Positions };
            piece.AddComponent<MeshCollider>();
            piece.AddComponent<Rigidbody>();
        }
    }

    private static Vector3 RandomDirection(Random random) =>
        Vector3.Normalize(new Vector3((float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f) + new Vector3(0f, 0.01f, 0f));
}
