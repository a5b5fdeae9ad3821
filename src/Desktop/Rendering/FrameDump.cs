using System.Numerics;
using PlatformMesh = FeverBoard.Platform.Rendering.Mesh;
using RlColor = Raylib_cs.Color;

namespace FeverBoard.Desktop.Rendering;

/// <summary>
/// One frame as the scene renderer would draw it, in plain data: the sky, the camera's and the light's matrices
/// (row-vector convention), every mesh draw with its world matrix and resolved colour in draw order, and the 3D
/// text laid out into glyphs. A program that draws these with raylib alone draws the same picture, which is how
/// the renderer's own cost is measured against a floor.
/// </summary>
internal sealed class FrameDump
{
    public RlColor SkyTop { get; set; }

    public RlColor SkyHorizon { get; set; }

    /// <summary>False when no camera was active: only the sky is drawn.</summary>
    public bool HasCamera { get; set; }

    public Matrix4x4 View { get; set; }

    public Matrix4x4 Projection { get; set; }

    public Vector3 LightDirection { get; set; }

    public Vector3 LightColor { get; set; }

    public Vector3 Ambient { get; set; }

    public float ShadowStrength { get; set; }

    public bool Shadows { get; set; }

    public Matrix4x4 ShadowView { get; set; }

    public Matrix4x4 ShadowProjection { get; set; }

    public Matrix4x4 LightViewProjection { get; set; }

    /// <summary>What goes into the shadow map: opaque casters inside the light's box, seen or not.</summary>
    public List<DumpedSurface> ShadowCasters { get; } = [];

    /// <summary>Visible opaque surfaces in the order drawn.</summary>
    public List<DumpedSurface> Opaque { get; } = [];

    /// <summary>Visible blended surfaces and texts, back to front.</summary>
    public List<DumpedSurface> Blended { get; } = [];

    /// <summary>Particle emitters' quads in the order drawn after the blended surfaces: additive ones first.</summary>
    public List<DumpedParticles> Particles { get; } = [];
}

/// <summary>
/// One emitter's live particles as camera-facing quads: four world-space corners each (bottom left, bottom right,
/// top right, top left) and one colour each, drawn additively or alpha-blended, with the soft spot or plain white.
/// </summary>
internal sealed record DumpedParticles(bool Additive, bool Soft, Vector3[] Corners, RlColor[] Colors);

/// <summary>
/// One draw: a sub-mesh with its world matrix and colour, or (when <see cref="Text"/> is set) a line of 3D text.
/// Blend factors are OpenGL's; both 0 mean plain alpha blending.
/// </summary>
internal readonly record struct DumpedSurface(
    PlatformMesh? Mesh,
    int SubMesh,
    Matrix4x4 World,
    Vector4 Color,
    bool Lit,
    int SourceFactor,
    int DestinationFactor,
    DumpedText? Text);

/// <summary>A 3D text line: glyphs at font-pixel offsets along X, drawn under <see cref="Model"/>.</summary>
internal sealed record DumpedText(Matrix4x4 Model, RlColor Tint, int[] Codepoints, float[] Offsets);
