using System.Numerics;
using FeverBoard.Platform.Effects;
using FeverBoard.Platform.Scenes;
using Raylib_cs;
using Color = FeverBoard.Platform.Rendering.Color;

namespace FeverBoard.Desktop.Rendering;

internal sealed partial class SceneRenderer
{
    private const int SoftSpotSize = 32;

    // Room for a busy moment (every gate burst, fever level and crowd at once) so the list never grows mid-run.
    private readonly List<ParticleEmitter> _emitters = new(256);
    private Texture2D _softSpot;

    /// <summary>
    /// Draws every live particle as a quad facing the camera, after the blended surfaces and with the depth test
    /// on but no depth writes, so particles hide behind walls yet never behind each other. Additive emitters go
    /// first (their order does not matter), then the alpha-blended ones.
    /// </summary>
    private void DrawParticles(Vector3 eyeRight, Vector3 eyeUp)
    {
        if (_emitters.Count == 0)
        {
            return;
        }
        if (_softSpot.Id == 0)
        {
            _softSpot = MakeSoftSpot();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        DrawEmitters(ParticleBlend.Additive, BlendMode.Additive, eyeRight, eyeUp);
        DrawEmitters(ParticleBlend.Alpha, BlendMode.Alpha, eyeRight, eyeUp);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawEmitters(ParticleBlend blend, BlendMode mode, Vector3 eyeRight, Vector3 eyeUp)
    {
        foreach (ParticleEmitter e in _emitters)
        {
            if (e.Blend != blend || !e.IsActiveAndEnabled || e.AliveCount == 0)
            {
                continue;
            }
            Rlgl.SetBlendMode(mode);
            Rlgl.SetTexture(e.Look == ParticleLook.Soft ? _softSpot.Id : Rlgl.GetTextureIdDefault());
            Matrix4x4 toWorld = e.ParticleToWorld;
            bool local = e.Space == ParticleSpace.Local;
            ReadOnlySpan<Particle> particles = e.Particles;
            // Room for the whole emitter in the batch, flushing first if need be (an emitter holds far fewer quads than a batch).
            Rlgl.CheckRenderBatchLimit(particles.Length * 4);
            Rlgl.Begin(DrawMode.Quads);
            for (int i = 0; i < particles.Length; i++)
            {
                ref readonly Particle p = ref particles[i];
                Vector3 centre = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
                float half = e.SizeOf(p) * 0.5f;
                Vector3 r = eyeRight * half;
                Vector3 u = eyeUp * half;
                Color c = e.ColorOf(p);
                Rlgl.Color4ub(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));
                Vertex(centre - r - u, 0f, 1f);
                Vertex(centre + r - u, 1f, 1f);
                Vertex(centre + r + u, 1f, 0f);
                Vertex(centre - r + u, 0f, 0f);
            }
            Rlgl.End();
        }
    }

    /// <summary>Adds the quads <see cref="DrawParticles"/> would draw to <paramref name="dump"/>, in its order.</summary>
    private void CaptureParticles(FrameDump dump, Vector3 eyeRight, Vector3 eyeUp)
    {
        foreach (ParticleBlend blend in (ReadOnlySpan<ParticleBlend>)[ParticleBlend.Additive, ParticleBlend.Alpha])
        {
            foreach (ParticleEmitter e in _emitters)
            {
                if (e.Blend != blend || !e.IsActiveAndEnabled || e.AliveCount == 0)
                {
                    continue;
                }
                Matrix4x4 toWorld = e.ParticleToWorld;
                bool local = e.Space == ParticleSpace.Local;
                ReadOnlySpan<Particle> particles = e.Particles;
                var corners = new Vector3[particles.Length * 4];
                var colors = new Raylib_cs.Color[particles.Length];
                for (int i = 0; i < particles.Length; i++)
                {
                    ref readonly Particle p = ref particles[i];
                    Vector3 centre = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
                    float half = e.SizeOf(p) * 0.5f;
                    Vector3 r = eyeRight * half;
                    Vector3 u = eyeUp * half;
                    Color c = e.ColorOf(p);
                    colors[i] = new Raylib_cs.Color(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));
                    corners[(i * 4) + 0] = centre - r - u;
                    corners[(i * 4) + 1] = centre + r - u;
                    corners[(i * 4) + 2] = centre + r + u;
                    corners[(i * 4) + 3] = centre - r + u;
                }
                dump.Particles.Add(new DumpedParticles(blend == ParticleBlend.Additive, e.Look == ParticleLook.Soft, corners, colors));
            }
        }
    }

    private static byte Byte(float channel) => (byte)(Math.Clamp(channel, 0f, 1f) * 255f);

    private static void Vertex(Vector3 v, float s, float t)
    {
        Rlgl.TexCoord2f(s, t);
        Rlgl.Vertex3f(v.X, v.Y, v.Z);
    }

    /// <summary>A white spot whose alpha falls smoothly from the centre to the rim.</summary>
    internal static Texture2D MakeSoftSpot()
    {
        Image image = Raylib.GenImageColor(SoftSpotSize, SoftSpotSize, Raylib_cs.Color.Blank);
        float mid = (SoftSpotSize - 1) * 0.5f;
        for (int y = 0; y < SoftSpotSize; y++)
        {
            for (int x = 0; x < SoftSpotSize; x++)
            {
                float d = MathF.Sqrt(((x - mid) * (x - mid)) + ((y - mid) * (y - mid))) / (mid + 0.5f);
                float a = Math.Clamp(1f - d, 0f, 1f);
                a *= a * (3f - (2f * a));
                Raylib.ImageDrawPixel(ref image, x, y, new Raylib_cs.Color((byte)255, (byte)255, (byte)255, (byte)(a * 255f)));
            }
        }
        Texture2D texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }

    private void DisposeParticles()
    {
        if (_softSpot.Id != 0)
        {
            Raylib.UnloadTexture(_softSpot);
        }
    }
}
