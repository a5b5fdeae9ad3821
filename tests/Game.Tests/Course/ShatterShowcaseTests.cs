using FeverBoard.Game.Core;
using FeverBoard.Game.Course;
using FeverBoard.Platform.Hosting;
using FeverBoard.Platform.Physics;
using FeverBoard.Platform.Rendering;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.Scenes.Files;

namespace FeverBoard.Game.Tests.Course;

/// <summary>The shattering post of the "test" scene, from the shipped files, as the README's screenshot shows it.</summary>
public sealed class ShatterShowcaseTests : IDisposable
{
    private readonly HeadlessHost _host = new(seed: 3);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void TheTestScenesPostShattersAtItsFirstFrameIntoPiecesThatLandAndGo()
    {
        Engine e = _host.Engine;
        SceneFileLoader.Attach(e, Path.Join(AppContext.BaseDirectory, "content"), GameTypes.Registry());
        e.LoadSceneNow("test");
        SceneObject post = Assert.Single(e.FindObjectsOfType<CObjDestruction>()).SceneObject;

        _host.Frame();

        Assert.True(post.IsDestroyed);
        List<Rigidbody> pieces = e.FindObjectsOfType<Rigidbody>().Where(rb => rb.SceneObject.Layer == 8).ToList();
        Assert.Equal(32, pieces.Count);
        Assert.All(pieces, rb => Assert.Equal("ShatterPost", rb.SceneObject.Name));
        // They fall onto the showcase's floor, not through it, and are gone within 5 s. Every plane passes through the
        // post's middle, so some pieces are mere specks there, with no shape to land with: those may fall unseen.
        _host.Run(150);
        List<Rigidbody> seen = pieces.Where(rb => rb.GetComponent<MeshFilter>()!.Mesh!.Bounds.Size.Length() > 0.01f).ToList();
        Assert.InRange(seen.Count, 8, 32);
        Assert.All(seen, rb => Assert.True(rb.IsDestroyed || PieceBottom(rb) > -0.1f, $"a piece fell to {PieceBottom(rb)}"));
        _host.Run(151);
        Assert.All(pieces, rb => Assert.True(rb.IsDestroyed));
    }

    private static float PieceBottom(Rigidbody rb)
    {
        Mesh mesh = rb.GetComponent<MeshFilter>()!.Mesh!;
        return mesh.Positions.Length == 0 ? 0f : mesh.Positions.Min(p => rb.Transform.TransformPoint(p).Y);
    }
}
