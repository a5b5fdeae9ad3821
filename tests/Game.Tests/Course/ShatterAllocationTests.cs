using System.Numerics;
using FeverBoard.Game.Course;
using FeverBoard.Platform.Physics;
using FeverBoard.Platform.Rendering;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Game.Tests.Course;

/// <summary>What the frames cost while a shattered post's pieces are about.</summary>
[Collection(AllocationMeasurement.Name)]
public sealed class ShatterAllocationTests
{
    [Fact]
    public void FramesWithThePiecesAboutAllocateNothing()
    {
        using var s = new ShatterScene(7);
        SceneObject ground = s.Engine.CreateObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 20f);
        CObjDestruction d = s.Source(Primitives.Cylinder(0.3f, 2f, 16), collider: true);
        d.Transform.Position = new Vector3(0f, 1.5f, 0f);
        d.CutCascades = 5;
        d.ExplodeForce = 100f;
        d.DestroyMesh();
        // The shattering's own frame builds 32 hulls and bodies; for the next second and a half the pieces fly, land
        // and tumble into one another, and the physics library grows its pools of contact islands as they do.
        s.Host.Run(90);

        long before = GC.GetAllocatedBytesForCurrentThread();
        s.Host.Run(80);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Still every piece: the first goes after 3 seconds.
        Assert.Equal(32, s.Pieces().Count);
        Assert.Equal(0, allocated);
    }
}
