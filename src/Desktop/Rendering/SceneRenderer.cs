using System.Numerics;
using FeverBoard.Desktop.Window;
using FeverBoard.Platform.Diagnostics;
using FeverBoard.Platform.Effects;
using FeverBoard.Platform.Rendering;
using FeverBoard.Platform.Scenes;
using Raylib_cs;
using Camera = FeverBoard.Platform.Rendering.Camera;
using Color = FeverBoard.Platform.Rendering.Color;
using Material = FeverBoard.Platform.Rendering.Material;
using Mesh = FeverBoard.Platform.Rendering.Mesh;
using Shader = FeverBoard.Platform.Rendering.Shader;

namespace FeverBoard.Desktop.Rendering;

/// <summary>
/// Draws the scene seen by the active camera with the highest depth into the letter-boxed viewport: the sky
/// gradient, a shadow map from the directional light, opaque surfaces, then render queue 3000 and above (and 3D
/// text) back to front with blending and without depth writes. Must be called between raylib's BeginDrawing and
/// EndDrawing; allocates nothing per frame once meshes are uploaded and the lists have grown to the scene.
/// </summary>
internal sealed partial class SceneRenderer : IDisposable
{
    private static readonly Comparison<DrawItem> BackToFront = static (a, b) => b.Depth.CompareTo(a.Depth);

    private readonly Log _log;
    private readonly GpuMeshCache _meshes;
    private readonly TextDrawer _text;
    private readonly ShadowMap? _shadows;
    private readonly LitShader _lit;
    private readonly BarBackdrop _backdrop = new();
    private readonly Raylib_cs.Shader _depthShader;
    private readonly Raylib_cs.Material _litMaterial;
    private readonly Raylib_cs.Material _depthMaterial;
    private readonly List<Component> _components = [];
    private readonly List<MeshRenderer> _renderers = [];
    private readonly List<Text3D> _texts = [];
    private readonly List<DrawItem> _opaque = [];
    private DrawItem[] _transparent = new DrawItem[64];
    private int _transparentCount;
    private long _frame;
    private Camera? _sceneCamera;
    private Light? _sceneLight;
    private RenderSettings? _sceneSettings;

    /// <param name="log">Where upload and driver warnings go.</param>
    /// <param name="fonts">The 3D text's font; it must outlive this renderer.</param>
    public SceneRenderer(Log log, FontLibrary fonts)
    {
        _log = log;
        _meshes = new GpuMeshCache(log);
        _text = new TextDrawer(fonts);
        _lit = new LitShader(Raylib.LoadShaderFromMemory(ShaderSources.LitVertex, ShaderSources.LitFragment));
        _depthShader = Raylib.LoadShaderFromMemory(ShaderSources.DepthVertex, ShaderSources.DepthFragment);
        if (!Raylib.IsShaderValid(_lit.Shader) || !Raylib.IsShaderValid(_depthShader))
        {
            throw new RendererUnavailableException("The renderer's shaders did not compile on this OpenGL driver (the raylib log says why); run with --headless or update the graphics driver.");
        }
        _litMaterial = Raylib.LoadMaterialDefault();
        _litMaterial.Shader = _lit.Shader;
        _depthMaterial = Raylib.LoadMaterialDefault();
        _depthMaterial.Shader = _depthShader;
        var shadows = new ShadowMap();
        if (shadows.IsValid)
        {
            _shadows = shadows;
            _lit.BindShadowMap(ref _litMaterial, shadows.Depth);
        }
        else
        {
            shadows.Dispose();
            _log.Warning("The GL driver cannot render a shadow map; shadows are off.");
        }
    }

    /// <summary>Meshes uploaded so far (see <see cref="GpuMeshCache.Uploads"/>).</summary>
    public long MeshUploads => _meshes.Uploads;

    /// <summary>What dims the backdrop in the bars: the night blue of the cards' backdrops, two thirds over.</summary>
    private static readonly Raylib_cs.Color BarDim = new(10, 12, 28, 170);

    /// <summary>Draws the frame into <paramref name="viewport"/> of a window of the given size, and the level's backdrop into the bars of a wider window.</summary>
    public void Draw(Engine engine, PixelRect viewport, int windowWidth, int windowHeight)
    {
        _frame++;
        Collect(engine);
        if (viewport.X > 0)
        {
            DrawWithBars(viewport, windowWidth, windowHeight);
        }
        else
        {
            DrawSky(viewport, _sceneSettings);
            if (_sceneCamera is not null)
            {
                Draw3D(Prepare(_sceneCamera, viewport), viewport, windowWidth, windowHeight);
            }
        }
        if (_frame % 60 == 0)
        {
            _meshes.FreeIdle(_frame);
        }
    }

    /// <summary>
    /// The bars beside the portrait view of a landscape window show the level's own backdrop: its sky and a wider
    /// view of the place at the same height of view (so the middle is the portrait picture itself), blurred and
    /// dimmed, so the eye stays on the view. The view is then drawn sharp over the middle with the same camera.
    /// </summary>
    private void DrawWithBars(PixelRect viewport, int windowWidth, int windowHeight)
    {
        var wide = new PixelRect(0, viewport.Y, windowWidth, viewport.Height);
        FrameSetup frame = _sceneCamera is null ? default : Prepare(_sceneCamera, wide);
        if (BlurBars && _backdrop.IsValid)
        {
            (int w, int h) = _backdrop.Begin(wide.Width, wide.Height);
            var picture = new PixelRect(0, 0, w, h);
            DrawSky(picture, _sceneSettings);
            if (_sceneCamera is not null)
            {
                // Shadows would be lost in the blur: the picture goes without them.
                Draw3D(frame with { Shadows = false, ShadowStrength = 0f }, picture, w, h, blurred: true);
            }
            _backdrop.EndAndBlur(BarDim);
            var view = new Rectangle(wide.X, wide.Y, wide.Width, wide.Height);
            _backdrop.Draw(view, new Rectangle(0, viewport.Y, viewport.X, viewport.Height));
            _backdrop.Draw(view, new Rectangle(viewport.X + viewport.Width, viewport.Y, windowWidth - viewport.X - viewport.Width, viewport.Height));
        }
        else
        {
            DrawSky(wide, _sceneSettings);
            if (_sceneCamera is not null)
            {
                Draw3D(frame, wide, windowWidth, windowHeight);
            }
            Raylib.DrawRectangle(0, viewport.Y, viewport.X, viewport.Height, BarDim);
            Raylib.DrawRectangle(viewport.X + viewport.Width, viewport.Y, windowWidth - viewport.X - viewport.Width, viewport.Height, BarDim);
            return;
        }
        DrawSky(viewport, _sceneSettings);
        if (_sceneCamera is not null)
        {
            // The wide frame's lists and shadow serve the view too: only the projection narrows to the viewport.
            Draw3D(frame with { Projection = ProjectionFor(_sceneCamera, viewport) }, viewport, windowWidth, windowHeight);
        }
    }

    /// <summary>Whether the directional light casts shadows; off saves the shadow pass, most of a software-GL frame.</summary>
    public bool ShadowsOn { get; set; } = true;

    /// <summary>Whether renderers marked as detail are drawn; off thins the scenery for weak machines.</summary>
    public bool DetailOn { get; set; } = true;

    /// <summary>
    /// Whether a landscape window's bars are blurred: the blur draws the place a second time into a texture, some
    /// 10 ms of a software-GL frame; off, the bars show it dimmed only.
    /// </summary>
    public bool BlurBars { get; set; } = true;

    public void Dispose()
    {
        _meshes.Dispose();
        _shadows?.Dispose();
        _backdrop.Dispose();
        DisposeParticles();
        // The materials' default maps belong to raylib; only the shaders are ours to free.
        Raylib.UnloadShader(_lit.Shader);
        Raylib.UnloadShader(_depthShader);
    }

    private static void DrawSky(PixelRect viewport, RenderSettings? settings)
    {
        Color top = settings?.SkyTop ?? RenderSettings.DefaultSkyTop;
        Color horizon = settings?.SkyHorizon ?? RenderSettings.DefaultSkyHorizon;
        Raylib.DrawRectangleGradientV(viewport.X, viewport.Y, viewport.Width, viewport.Height, ColorBytes.From(top), ColorBytes.From(horizon));
    }

    /// <summary>
    /// One walk over the active components finds everything a frame draws: the renderers, texts and particle
    /// emitters, the camera with the highest depth, and the first enabled light and render settings. Every walk
    /// visits every component of the scene, so one per kind cost six times this.
    /// </summary>
    private void Collect(Engine engine)
    {
        _components.Clear();
        _renderers.Clear();
        _texts.Clear();
        _emitters.Clear();
        _sceneCamera = null;
        _sceneLight = null;
        _sceneSettings = null;
        engine.FindObjectsOfType(_components);
        foreach (Component c in _components)
        {
            switch (c)
            {
                case MeshRenderer r:
                    _renderers.Add(r);
                    break;
                case Text3D t:
                    _texts.Add(t);
                    break;
                case ParticleEmitter e:
                    _emitters.Add(e);
                    break;
                case Camera camera when camera.IsActiveAndEnabled && (_sceneCamera is null || camera.Depth > _sceneCamera.Depth):
                    _sceneCamera = camera;
                    break;
                case Light light when _sceneLight is null && light.IsActiveAndEnabled:
                    _sceneLight = light;
                    break;
                case RenderSettings settings when _sceneSettings is null && settings.IsActiveAndEnabled:
                    _sceneSettings = settings;
                    break;
            }
        }
        // Components are held only for the frame: a destroyed object must not stay reachable from here.
        _components.Clear();
    }

    /// <summary>
    /// One sub-mesh of a renderer, or a 3D text: its world matrix and bounding sphere, its distance along the view
    /// for sorting, whether the camera can see it (shadow casters outside the view still count), and the filter's other
    /// copy of the mesh (near or far) that is not drawn this frame but kept uploaded.
    /// </summary>
    private readonly record struct DrawItem(
        MeshRenderer? Renderer,
        Mesh? Mesh,
        int SubMesh,
        Material? Material,
        Text3D? Text,
        float Depth,
        Matrix4x4 World,
        Vector3 Centre,
        float Radius,
        bool Visible,
        Mesh? Spare);

    /// <summary>The matrices (row-vector convention), the camera's right and up for facing quads, and lighting of one frame.</summary>
    private readonly record struct FrameSetup(
        Vector3 EyeRight,
        Vector3 EyeUp,
        Matrix4x4 View,
        Matrix4x4 Projection,
        Vector3 LightDirection,
        Vector3 LightColor,
        Vector3 Ambient,
        float ShadowStrength,
        bool Shadows,
        Matrix4x4 LightViewProjection);
}

/// <summary>The window opened, but its OpenGL context cannot run the renderer.</summary>
internal sealed class RendererUnavailableException(string message) : Exception(message);
