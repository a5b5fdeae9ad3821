using System.Numerics;
using FeverBoard.Platform.Scenes;
using Raylib_cs;
using Transform = FeverBoard.Platform.Scenes.Transform;

namespace FeverBoard.Desktop.Rendering;

/// <summary>
/// A depth texture seen from the directional light, covering a sphere in front of the camera. The light's box is
/// moved in whole texels so that shadow edges stay still while the camera moves.
/// </summary>
internal sealed class ShadowMap : IDisposable
{
    /// <summary>Width and height of the depth texture in texels.</summary>
    public const int Size = 2048;

    private readonly uint _framebuffer;

    public ShadowMap()
    {
        _framebuffer = Rlgl.LoadFramebuffer();
        uint depth = Rlgl.LoadTextureDepth(Size, Size, false);
        Rlgl.FramebufferAttach(_framebuffer, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        IsValid = Rlgl.FramebufferComplete(_framebuffer);
        Depth = new Texture2D { Id = depth, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
    }

    /// <summary>False when the GL driver could not make the framebuffer; the renderer then draws without shadows.</summary>
    public bool IsValid { get; }

    /// <summary>The depth texture, for binding to the lit shader.</summary>
    public Texture2D Depth { get; }

    /// <summary>World to the light's clip space, row-vector convention.</summary>
    public Matrix4x4 ViewProjection { get; private set; }

    /// <summary>The light's view matrix (row-vector) of the last <see cref="Fit"/>.</summary>
    public Matrix4x4 View { get; private set; }

    /// <summary>The light's projection (row-vector) of the last <see cref="Fit"/>.</summary>
    public Matrix4x4 Projection { get; private set; }

    /// <summary>Aims the light's box along <paramref name="lightDirection"/> at a sphere of <paramref name="radius"/> around <paramref name="focus"/>.</summary>
    public void Fit(Vector3 lightDirection, Vector3 focus, float radius)
    {
        radius = MathF.Max(radius, 0.5f);
        Vector3 up = MathF.Abs(Vector3.Dot(lightDirection, Vector3.UnitY)) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        Quaternion rotation = Transform.LookRotation(lightDirection, up);
        Matrix4x4 turn = ViewMatrices.View(Vector3.Zero, rotation);
        Vector3 centre = Vector3.Transform(focus, turn);
        float texel = 2f * radius / Size;
        centre.X = MathF.Floor(centre.X / texel) * texel;
        centre.Y = MathF.Floor(centre.Y / texel) * texel;
        // Eye space looks along -Z, so the light's eye sits on +Z of the focus.
        var eye = new Vector3(centre.X, centre.Y, centre.Z + (2f * radius));
        View = turn * Matrix4x4.CreateTranslation(-eye);
        Projection = ViewMatrices.Orthographic(2f * radius, 2f * radius, 0.05f, 4f * radius);
        ViewProjection = View * Projection;
    }

    /// <summary>Binds the depth target and clears it; draw casters, then call <see cref="End"/>.</summary>
    public void Begin()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_framebuffer);
        Rlgl.Viewport(0, 0, Size, Size);
        Rlgl.ClearScreenBuffers();
    }

    public static void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableFramebuffer();
    }

    public void Dispose()
    {
        Rlgl.UnloadTexture(Depth.Id);
        Rlgl.UnloadFramebuffer(_framebuffer);
    }
}
