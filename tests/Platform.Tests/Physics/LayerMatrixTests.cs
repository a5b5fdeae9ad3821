/*
 * Checks which of the 32 physics layers collide with each other, and how the layer file that
 * decides this is read. Each test works on its own PhysicsScene, closed again by Dispose. The
 * tests set pairs directly or load JSON text, then read pairs back through GetLayerCollision or
 * watch whether a box still rests on the floor.
 */
using System.Numerics;
using FeverBoard.Platform.Physics;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.Scenes.Files;

namespace FeverBoard.Platform.Tests.Physics;

public sealed class LayerMatrixTests : IDisposable
{
    private readonly PhysicsScene _s = new();

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Reads the file under the repository root, so an edit to the game's own layer data can fail
    /// this test.
    /// </summary>
    private static string ContentFile => Path.Combine(RepoRoot(), "content", "data", "layers.json");

    [Fact]
    public void TheGamesLayerFileKeepsPiecesOffThePlayerOnly()
    {
        _s.Engine.Physics.LoadLayerMatrix(File.ReadAllText(ContentFile), "content/data/layers.json");

        for (int a = 0; a < 32; a++)
        {
            for (int b = 0; b < 32; b++)
            {
                // The relation must hold in both orders, so one ignored pair in the file clears
                // two of the 1,024 cells: (7, 8) and (8, 7).
                bool ignored = (a, b) is (7, 8) or (8, 7);
                Assert.Equal(!ignored, _s.Engine.Physics.GetLayerCollision(a, b));
            }
        }
    }

    [Fact]
    public void WithoutAMatrixEveryLayerCollides()
    {
        for (int a = 0; a < 32; a++)
        {
            Assert.True(_s.Engine.Physics.GetLayerCollision(a, 8));
        }
    }

    [Theory]
    [InlineData("""{ "ignoredPairs": [[7, 8], ] """, "layers.json line 1")]
    [InlineData("""[]""", "layers.json line 1 at $: the layer matrix must be")]
    [InlineData("""{ "ignored": [] }""", "layers.json line 1 at $.ignored: 'ignored' is not a key")]
    [InlineData("""{ "ignoredPairs": {} }""", "layers.json line 1 at $.ignoredPairs: ignoredPairs must be")]
    [InlineData("""{ "ignoredPairs": [[7]] }""", "layers.json line 1 at $.ignoredPairs[0]: a layer pair must hold two")]
    [InlineData("""{ "ignoredPairs": [[1, 2],\n [7, "8"]] }""", "layers.json line 2 at $.ignoredPairs[1][1]: a layer must be")]
    [InlineData("""{ "ignoredPairs": [[7, 32]] }""", "layers.json line 1 at $.ignoredPairs[0][1]: a layer must lie between 0 and 31, not 32")]
    [InlineData("""{ "ignoredPairs": [[-1, 3]] }""", "layers.json line 1 at $.ignoredPairs[0][0]: a layer must lie between 0 and 31")]
    [InlineData("""{ "ignoredPairs": [[7.5, 3]] }""", "layers.json line 1 at $.ignoredPairs[0][0]: a layer must be a whole number")]
    public void FaultyMatrixNamesFileAndPathAndChangesNothing(string json, string expectedStart)
    {
        // Marks the matrix before the failing load. If the load had reset the matrix, (2, 3) would
        // collide again; if it had applied the pairs read before the fault, as in the unclosed
        // first case, (7, 8) would stop colliding.
        _s.Engine.Physics.SetLayerCollision(2, 3, false);

        var e = Assert.Throws<SceneFileException>(() => _s.Engine.Physics.LoadLayerMatrix(json.Replace("\\n", "\n", StringComparison.Ordinal), "layers.json"));

        Assert.StartsWith(expectedStart, e.Message, StringComparison.Ordinal);
        Assert.False(_s.Engine.Physics.GetLayerCollision(2, 3));
        Assert.True(_s.Engine.Physics.GetLayerCollision(7, 8));
    }

    [Fact]
    public void MovingAColliderToANonCollidingLayerLetsItFallThroughAtOnce()
    {
        _s.Engine.Physics.SetLayerCollision(0, 6, false);
        _s.Floor(layer: 6);
        SceneObject box = _s.Box("Box", new Vector3(0f, 0.5f, 0f), Vector3.One, layer: 7);
        _s.Body(box);
        _s.Steps(20);
        Assert.Equal(0.5f, box.Transform.Position.Y, 0.02f);

        // A dead actor's colliders go to layer 0; here layer 0 ignores the floor.
        box.Layer = 0;
        // 20 steps are 0.4 s, enough to fall about 0.8 m from 0.5, which puts the centre below the
        // floor's top at 0.
        _s.Steps(20);

        Assert.True(box.Transform.Position.Y < 0f);
    }

    private static string RepoRoot()
    {
        string? dir = AppContext.BaseDirectory;
        // GetDirectoryName returns null above the drive's root, which ends the climb and leads to
        // the exception below.
        while (dir is not null && !File.Exists(Path.Combine(dir, "FeverBoard.slnx")))
        {
            dir = Path.GetDirectoryName(dir);
        }
        return dir ?? throw new InvalidOperationException("FeverBoard.slnx not found above the test folder.");
    }
}
