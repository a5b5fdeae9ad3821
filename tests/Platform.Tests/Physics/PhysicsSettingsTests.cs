/*
 * Checks how the solver iteration counts are read from JSON settings, held to their ranges and
 * carried into the physics library's world. xUnit builds a new instance for each test case, so
 * each one starts from a fresh headless engine and disposes it afterwards. The loading tests first
 * set counts other than the defaults, so that a value reset, kept or half applied shows in the
 * last comparison.
 */
using System.Numerics;
using FeverBoard.Platform.Scenes.Files;

namespace FeverBoard.Platform.Tests.Physics;

public sealed class PhysicsSettingsTests : IDisposable
{
    private readonly PhysicsScene _s = new();

    public void Dispose() => _s.Dispose();

    [Theory]
    [InlineData("""{ "solverIterations": 2, "relaxationIterations": 1 }""", 2, 1)]
    [InlineData("""{ "solverIterations": 3, }  // a comment""", 3, 4)]
    [InlineData("""{ "relaxationIterations": 0 }""", 6, 0)]
    [InlineData("""{}""", 6, 4)]
    public void SettingsApplyAndKeysLeftOutKeepTheDefault(string json, int solver, int relaxation)
    {
        // Neither the defaults nor any expected value, so a key left out must bring back its
        // default: the second row has to give (3, 4), not (3, 9).
        _s.Engine.Physics.SolverIterations = (9, 9);

        _s.Engine.Physics.LoadSettings(json, "physics.json");

        Assert.Equal((solver, relaxation), _s.Engine.Physics.SolverIterations);
    }

    [Theory]
    [InlineData("""{ "solverIterations": 2, """, "physics.json line 1")]
    [InlineData("""[]""", "physics.json line 1 at $: the physics settings must be")]
    [InlineData("""{ "iterations": 2 }""", "physics.json line 1 at $.iterations: 'iterations' is not a key")]
    [InlineData("""{ "solverIterations": 0 }""", "physics.json line 1 at $.solverIterations: solverIterations must lie between 1 and 64, not 0")]
    [InlineData("""{ "solverIterations": 2,\n "relaxationIterations": -1 }""", "physics.json line 2 at $.relaxationIterations: relaxationIterations must lie between 0 and 64")]
    [InlineData("""{ "solverIterations": 2.5 }""", "physics.json line 1 at $.solverIterations: solverIterations must be a whole number")]
    [InlineData("""{ "solverIterations": "2" }""", "physics.json line 1 at $.solverIterations: solverIterations must be")]
    public void FaultySettingsNameFileAndPathAndChangeNothing(string json, string expectedStart)
    {
        // Differs from the defaults and from the valid 2 in some rows, so applying the good key
        // before refusing the bad one would show below.
        _s.Engine.Physics.SolverIterations = (3, 2);

        var e = Assert.Throws<SceneFileException>(() => _s.Engine.Physics.LoadSettings(json.Replace("\\n", "\n", StringComparison.Ordinal), "physics.json"));

        Assert.StartsWith(expectedStart, e.Message, StringComparison.Ordinal);
        Assert.Equal((3, 2), _s.Engine.Physics.SolverIterations);
    }

    [Theory]
    [InlineData(0, 4)]
    [InlineData(2, -1)]
    [InlineData(65, 1)]
    [InlineData(2, 65)]
    public void IterationsOutOfRangeAreRefused(int solver, int relaxation)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => _s.Engine.Physics.SolverIterations = (solver, relaxation));
        // Nothing was set successfully in this instance, so these are the defaults.
        Assert.Equal((6, 4), _s.Engine.Physics.SolverIterations);
    }

    // The library's world is made with the first body; iterations set before it and after it must both reach it.
    [Fact]
    public void IterationsReachTheWorldWhetherSetBeforeOrAfterItIsMade()
    {
        _s.Engine.Physics.SolverIterations = (2, 1);
        _s.Body(_s.Box("Crate", new Vector3(0f, 1f, 0f), Vector3.One));
        _s.Floor();
        _s.Steps(1);
        Assert.Equal((2, 1), _s.Engine.Physics.WorldSolverIterations);

        _s.Engine.Physics.SolverIterations = (5, 3);

        Assert.Equal((5, 3), _s.Engine.Physics.WorldSolverIterations);
    }
}
