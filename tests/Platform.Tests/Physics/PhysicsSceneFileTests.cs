/*
 * Loads a small course from real files in a temporary folder and checks that the physics fields
 * written in JSON reach the components. The constructor writes the build list and the scene, then
 * attaches the loader to a headless host. One test spoils a single value and expects the load to
 * be refused. The other loads the scene as written, runs it and checks fields, trigger events and
 * a ray.
 */
using System.Numerics;
using FeverBoard.Platform.Hosting;
using FeverBoard.Platform.Physics;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.Scenes.Files;

namespace FeverBoard.Platform.Tests.Physics;

/// <summary>Physics components as a level designer writes them in a scene file.</summary>
public sealed class PhysicsSceneFileTests : IDisposable
{
    /// <summary>
    /// The floor's top is at y = 0 and the gate's box spans y = 0 to 3, as its centre is 1 + 0.5.
    /// The player starts with its pivot at 4, above the gate, so it has to enter the trigger while
    /// falling. The theory below replaces pieces of this text, so their spelling and spacing must
    /// stay the same in both places.
    /// </summary>
    private const string Scene = """
        {
          "objects": [
            { "name": "Floor", "layer": 6, "transform": { "position": [0, -0.5, 0] },
              "components": [ { "type": "BoxCollider", "fields": { "size": [40, 1, 40] } } ] },
            { "name": "Gate", "tag": "DoorPost", "transform": { "position": [0, 1, 0] },
              "components": [ { "type": "BoxCollider", "fields": { "size": [3, 3, 3], "center": [0, 0.5, 0], "isTrigger": true } } ] },
            { "name": "Player", "layer": 7, "transform": { "position": [0, 4, 0] },
              "components": [
                { "type": "Rigidbody", "fields": { "mass": 2, "useGravity": true, "isKinematic": false,
                    "constraints": "FreezeRotationX, FreezeRotationZ", "drag": 0, "angularDrag": 0.5 } },
                { "type": "CapsuleCollider", "fields": { "radius": 0.3, "height": 1.8, "direction": "Y", "center": [0, 0.9, 0] } },
              ],
              "children": [
                { "name": "Head", "transform": { "position": [0, 1.6, 0] },
                  "components": [ { "type": "SphereCollider", "fields": { "radius": 0.25, "isTrigger": true } } ] },
              ] },
            { "name": "Post", "components": [ { "type": "MeshCollider", "fields": { "convex": true } } ] },
          ],
        }
        """;

    private readonly string _content = Directory.CreateTempSubdirectory("feverboard-physics-").FullName;
    private readonly HeadlessHost _host = new();

    public PhysicsSceneFileTests()
    {
        Directory.CreateDirectory(Path.Join(_content, "scenes"));
        // The list holds one scene, which is why the tests load index 0.
        File.WriteAllText(Path.Join(_content, "build.json"), """{ "scenes": [ { "name": "Course", "file": "scenes/Course.json" } ] }""");
        File.WriteAllText(Path.Join(_content, "scenes", "Course.json"), Scene);
        SceneFileLoader.Attach(_host.Engine, _content, new TypeRegistry().Add(typeof(PhysicsLog)));
    }

    public void Dispose()
    {
        // The host is shut down before the folder its loader was attached to is deleted.
        _host.Dispose();
        Directory.Delete(_content, recursive: true);
    }

    [Theory]
    // The physics itself threw these mid-frame (a mass of 0; a box too large for its broad phase).
    [InlineData("\"mass\": 2", "\"mass\": 0", "Rigidbody.mass must lie between 0.0001 and 10000000, not 0")]
    [InlineData("\"size\": [3, 3, 3]", "\"size\": [3, 1e20, 3]", "BoxCollider.size must lie between 0 and 100000")]
    [InlineData("\"radius\": 0.25", "\"radius\": -1", "SphereCollider.radius must lie between 0 and 100000, not -1")]
    public void PhysicsValuesThePhysicsCannotTakeAreRefusedByTheLoader(string shipped, string broken, string fragment)
    {
        // Overwrites the scene the constructor wrote. Replace changes nothing when the text is not
        // found; the valid scene would then load and Assert.Throws would fail.
        File.WriteAllText(Path.Join(_content, "scenes", "Course.json"), Scene.Replace(shipped, broken, StringComparison.Ordinal));

        SceneFileException e = Assert.Throws<SceneFileException>(() => _host.Engine.LoadSceneNow(0));

        Assert.Contains(fragment, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void DesignerFieldsOfTheFileShapeTheBodiesThatThenFallAndTrigger()
    {
        _host.Engine.LoadSceneNow(0);
        Rigidbody rb = _host.Engine.FindObjectOfType<Rigidbody>()!;
        CapsuleCollider capsule = _host.Engine.FindObjectOfType<CapsuleCollider>()!;
        SceneObject gate = _host.Engine.FindWithTag("DoorPost")!;
        // Attached after loading but before the first step, so the log sees the player's entry
        // from the start.
        PhysicsLog gateLog = gate.AddComponent<PhysicsLog>();

        Assert.Equal(2f, rb.Mass);
        Assert.Equal(RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ, rb.Constraints);
        Assert.Equal(0.5f, rb.AngularDrag);
        Assert.Equal((0.3f, 1.8f, new Vector3(0f, 0.9f, 0f)), (capsule.Radius, capsule.Height, capsule.Center));
        Assert.True(_host.Engine.FindObjectsOfType<SphereCollider>()[0].IsTrigger);

        // 150 steps are 3 s, while the fall of 4 m takes about 0.9 s, so the player has come to
        // rest.
        _host.Run(150, 0.02f);

        // The capsule's foot is its pivot: it ends on the floor, having passed the gate with body and head.
        Assert.Equal(0f, rb.Transform.Position.Y, 0.02f);
        Assert.Equal(1, gateLog.Count("enter Player"));
        Assert.Contains(gateLog.Events, e => e.StartsWith("enter Head", StringComparison.Ordinal));
        // At z = 5 the ray passes clear of the gate, which ends at z = 1.5, and meets only the
        // floor, 10 below its origin.
        Assert.True(_host.Engine.Physics.Raycast(new(new Vector3(0f, 10f, 5f), -Vector3.UnitY), 20f, out RaycastHit hit));
        Assert.Equal(("Floor", 10f), (hit.Collider.Name, hit.Distance));
    }
}
