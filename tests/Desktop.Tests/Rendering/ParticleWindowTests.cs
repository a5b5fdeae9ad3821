using FeverBoard.Desktop.Tests.Window;

namespace FeverBoard.Desktop.Tests.Rendering;

/// <summary>Particles and sound in a real window under Xvfb, on a copy of the content with a scene of its own.</summary>
public sealed class ParticleWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("feverboard-particles-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    // A dark sky, and in front of the camera a cloud of green squares, blended, that never move or die; far
    // behind it a magenta additive emitter that a wall hides.
    private const string Scene = """
        { "objects": [
          { "name": "Camera", "tag": "MainCamera", "transform": { "position": [0, 0, -6] },
            "components": [ { "type": "Camera", "fields": { "fieldOfView": 50 } } ] },
          { "name": "Look", "components": [ { "type": "RenderSettings", "fields": { "skyTop": "#000000", "skyHorizon": "#000000" } } ] },
          { "name": "Cloud", "components": [ { "type": "ParticleEmitter", "fields": {
              "maxParticles": 300, "looping": false, "duration": 0, "rate": 0, "burst": 300, "lifetime": 100,
              "startSpeed": 0, "radius": 1.2, "startColor": "#00FF00", "endColor": "#00FF00", "startSize": 0.35, "endSize": 0.35,
              "blend": "Alpha", "look": "Square" } } ] },
          { "name": "Wall", "transform": { "position": [0, 0, 8], "scale": [20, 20, 1] },
            "components": [
              { "type": "MeshFilter", "fields": { "mesh": { "asset": "rendering/Cube" } } },
              { "type": "MeshRenderer", "fields": { "materials": [ { "asset": "rendering/White" } ] } } ] },
          { "name": "Hidden", "transform": { "position": [3, 0, 14] }, "components": [ { "type": "ParticleEmitter", "fields": {
              "maxParticles": 200, "looping": false, "duration": 0, "rate": 0, "burst": 200, "lifetime": 100,
              "startSpeed": 0, "radius": 1, "startColor": "#FF00FF", "endColor": "#FF00FF", "startSize": 0.5, "endSize": 0.5 } } ] }
        ] }
        """;

    [WindowFact]
    public void ParticlesDrawAsCameraFacingQuadsBehindWallsWithoutAllocatingAndTheRunIsSilentWithoutADevice()
    {
        string content = Path.Join(_dir, "content");
        GameProcess.CopyTree(GameProcess.ShippedContent, content);
        File.WriteAllText(Path.Join(content, "scenes", "test.json"), Scene);

        GameProcess.Result run = GameProcess.Run(_dir, window: true,
            ["--scene", "test", "--frames", "30", "--content", content, "--data-dir", Path.Join(_dir, "data"), "--screenshot", "out.png"]);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        PngImage png = PngImage.Load(Path.Join(_dir, "out.png"));
        int green = 0;
        int magenta = 0;
        for (int y = 0; y < png.Height; y += 2)
        {
            for (int x = 0; x < png.Width; x += 2)
            {
                (byte r, byte g, byte b) = png[x, y];
                green += g > 200 && r < 60 && b < 60 ? 1 : 0;
                magenta += r > 200 && b > 200 && g < 120 ? 1 : 0;
            }
        }
        Assert.True(green > 3000, $"{green} green particle pixels");
        Assert.Equal(0, magenta);
        Assert.Contains("renderer allocated 0 managed bytes", run.Output, StringComparison.Ordinal);

        // Xvfb has no sound card: one line says so, and ALSA's own complaints stay out of the output.
        string log = File.ReadAllText(Path.Join(_dir, "data", "feverboard.log"));
        if (log.Contains("No audio device", StringComparison.Ordinal))
        {
            Assert.Single(log.Split('\n'), l => l.Contains("No audio device", StringComparison.Ordinal));
            Assert.DoesNotContain("ALSA", run.Output + run.Error, StringComparison.Ordinal);
        }
    }
}
