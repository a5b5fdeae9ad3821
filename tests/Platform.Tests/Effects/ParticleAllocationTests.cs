/*
 * Runs 40 moving particle emitters on a headless host and checks that their frames allocate no
 * managed memory after a warm-up.
 */
using System.Numerics;
using FeverBoard.Platform.Effects;
using FeverBoard.Platform.Hosting;
using FeverBoard.Platform.Rendering;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Platform.Tests.Effects;

/// <summary>
/// xUnit does not run tests of the same collection in parallel with each other.
/// </summary>
[Collection(AllocationMeasurement.Name)]
public sealed class ParticleAllocationTests
{
    [Fact]
    public void SteadyFramesOfManyEmittersAllocateNothing()
    {
        using var host = new HeadlessHost(seed: 1);
        var emitters = new List<ParticleEmitter>();
        for (int i = 0; i < 40; i++)
        {
            SceneObject obj = host.Engine.CreateObject($"fx{i}");
            ParticleEmitter e = obj.AddComponent<ParticleEmitter>();
            e.Burst = 10;
            e.Rate = 60f;
            e.Duration = 0.5f;
            e.Lifetime = 0.7f;
            e.Gravity = new Vector3(0f, -9.81f, 0f);
            e.Drag = 0.5f;
            e.Radius = 0.3f;
            // Alternates the two spaces so that both are measured.
            e.Space = i % 2 == 0 ? ParticleSpace.World : ParticleSpace.Local;
            e.Palette = [Color.Red, Color.Yellow];
            emitters.Add(e);
        }

        void Frames(int count)
        {
            for (int f = 0; f < count; f++)
            {
                foreach (ParticleEmitter e in emitters)
                {
                    e.Transform.Position += new Vector3(0f, 0f, 0.1f);
                }
                host.Frame();
            }
        }

        // Warm-up: one-time allocations happen here, before the counter is read.
        Frames(120);
        // The counter covers this thread alone, so work done on another thread would not show.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(240);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Emitters that had run dry would also allocate nothing, so live particles are required.
        Assert.All(emitters, e => Assert.True(e.AliveCount > 0));
    }
}
