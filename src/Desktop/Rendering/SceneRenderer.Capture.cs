/*
 * Records a frame as data in a FrameDump instead of drawing it. Capture runs the same Collect and
 * Prepare steps as Draw, then walks the sorted lists in drawing order: shadow casters, opaque
 * surfaces, blended surfaces and texts, particles. Surface turns one mesh item into a record with
 * its resolved colour and blend factors. The shared lists are refilled here, and the next Draw
 * rebuilds them for itself.
 */
using System.Numerics;
using FeverBoard.Desktop.Window;
using FeverBoard.Platform.Rendering;
using FeverBoard.Platform.Scenes;
using Material = FeverBoard.Platform.Rendering.Material;

namespace FeverBoard.Desktop.Rendering;

internal sealed partial class SceneRenderer
{
    /// <summary>
    /// Fills <paramref name="dump"/> with the frame that <see cref="Draw"/> would draw now, without drawing it.
    /// Needs the window (the shadow map and the font are GPU objects) but changes nothing the next frame sees.
    /// </summary>
    public void Capture(Engine engine, PixelRect viewport, FrameDump dump)
    {
        ArgumentNullException.ThrowIfNull(dump);
        Collect(engine);
        dump.SkyTop = ColorBytes.From(_sceneSettings?.SkyTop ?? RenderSettings.DefaultSkyTop);
        dump.SkyHorizon = ColorBytes.From(_sceneSettings?.SkyHorizon ?? RenderSettings.DefaultSkyHorizon);
        // The lists are emptied before the camera test, so a reused dump holds no surfaces from an
        // earlier capture when the scene has no camera.
        dump.ShadowCasters.Clear();
        dump.Opaque.Clear();
        dump.Blended.Clear();
        dump.Particles.Clear();
        dump.HasCamera = _sceneCamera is not null;
        if (_sceneCamera is null)
        {
            // Without a camera the matrices and lighting in the dump are not written, so readers
            // must check HasCamera first.
            return;
        }
        FrameSetup frame = Prepare(_sceneCamera, viewport);
        dump.View = frame.View;
        dump.Projection = frame.Projection;
        dump.LightDirection = frame.LightDirection;
        dump.LightColor = frame.LightColor;
        dump.Ambient = frame.Ambient;
        dump.ShadowStrength = frame.ShadowStrength;
        dump.Shadows = frame.Shadows;
        dump.LightViewProjection = frame.LightViewProjection;
        if (frame.Shadows)
        {
            dump.ShadowView = _shadows!.View;
            dump.ShadowProjection = _shadows.Projection;
            var box = new Frustum(_shadows.ViewProjection);
            foreach (DrawItem item in _opaque)
            {
                // The same test as in DrawShadowCasters. It ignores Visible, because a surface
                // behind the camera can still throw a shadow into view.
                if (item.Renderer!.CastShadows && box.Intersects(item.Centre, item.Radius))
                {
                    dump.ShadowCasters.Add(Surface(item, opaque: true));
                }
            }
        }
        foreach (DrawItem item in _opaque)
        {
            if (item.Visible)
            {
                dump.Opaque.Add(Surface(item, opaque: true));
            }
        }
        // Only the first _transparentCount entries belong to this frame; the array is usually
        // longer.
        for (int i = 0; i < _transparentCount; i++)
        {
            DrawItem item = _transparent[i];
            dump.Blended.Add(item.Text is { } text
                ? new DumpedSurface(null, 0, default, default, false, 0, 0, _text.Layout(text))
                : Surface(item, opaque: false));
        }
        CaptureParticles(dump, frame.EyeRight, frame.EyeUp);
    }

    private static DumpedSurface Surface(in DrawItem item, bool opaque)
    {
        Material material = item.Material!;
        Color color = item.Renderer!.ResolveBaseColor(material);
        int source = 0, destination = 0;
        // Both factors must be present, as in SetBlend; otherwise both stay 0. A material with
        // SrcAlpha and One yields 0x0302 and 1.
        if (!opaque && material.TryGetFloat(ShaderProperty.SrcBlend, out float src) && material.TryGetFloat(ShaderProperty.DstBlend, out float dst))
        {
            source = GlBlendFactor((BlendFactor)(int)src);
            destination = GlBlendFactor((BlendFactor)(int)dst);
        }
        return new DumpedSurface(
            item.Mesh,
            item.SubMesh,
            item.World,
            new Vector4(color.R, color.G, color.B, opaque ? 1f : color.A),
            material.Shader.IsLit,
            source,
            destination,
            null);
    }
}
