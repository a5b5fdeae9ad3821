/*
 * Draws one captured frame, as often as asked, through direct raylib and rlgl calls. The
 * constructor does the slow work: it loads the shaders, uploads the sub-meshes, drops draws that
 * have no vertices and transposes the matrices, so that drawing only walks ready arrays. DrawFrame
 * paints the sky, then the 3D part if the dump has a camera, then the widgets on top. The 3D part
 * runs shadow casters, opaque surfaces, blended surfaces with text, and particles, in that order,
 * and then puts back the GL state the 2D drawing needs. An open window is needed from construction
 * until Dispose, since both make GL calls.
 */
using System.Numerics;
using FeverBoard.Desktop.Rendering;
using FeverBoard.Desktop.Ui;
using FeverBoard.Desktop.Window;
using Raylib_cs;
using PlatformMesh = FeverBoard.Platform.Rendering.Mesh;

namespace FeverBoard.Bench.Render;

/// <summary>
/// The floor the window's renderer is measured against: a dumped frame drawn with raylib calls alone, with the
/// game's shaders and a shadow map of the same size, from arrays made once. Nothing of the engine, the scene or the
/// widget system runs; what it costs is what raylib and the GL driver cost for that picture.
/// </summary>
internal sealed unsafe class BareFrame : IDisposable
{
    /// <summary>
    /// Face selectors for Rlgl.SetCullFace. The shadow pass uses the back value and the camera
    /// passes the front one; Draw3D leaves the back value set when it ends.
    /// </summary>
    private const int CullGlFront = 0;
    private const int CullGlBack = 1;
    /// <summary>
    /// OpenGL's additive blend equation: source times its factor plus destination times its factor.
    /// </summary>
    private const int GlFuncAdd = 0x8006;

    private readonly Shader _lit;
    private readonly Shader _depth;
    private readonly Material _litMaterial;
    private readonly Material _depthMaterial;
    private readonly ShadowMap? _shadowMap;
    private readonly Font _font;
    /// <summary>
    /// Uniform locations in the lit shader, looked up once. A uniform the shader lacks has location
    /// -1, which Set skips.
    /// </summary>
    private readonly int _baseColor, _litFlag, _lightDirection, _lightColor, _ambient, _shadowStrength, _shadowTexel, _lightViewProjection;
    /// <summary>
    /// One GPU mesh per mesh and sub-mesh pair, shared by the draws that use it, such as a surface
    /// that is both a caster and opaque. Dispose unloads from here, so a mesh uploaded elsewhere
    /// would not be freed.
    /// </summary>
    private readonly Dictionary<(PlatformMesh, int), Mesh> _uploaded = [];
    private readonly Draw[] _casters;
    private readonly Draw[] _opaque;
    private readonly Draw[] _blended;
    private readonly WidgetDraw[] _widgets;
    private readonly DumpedParticles[] _particles;
    /// <summary>
    /// Stays at its default, with Id 0, when the frame has no particles.
    /// </summary>
    private readonly Texture2D _softSpot;
    private readonly FrameDump _dump;
    private readonly PixelRect _viewport;
    private readonly int _windowWidth;
    private readonly int _windowHeight;
    private readonly Matrix4x4 _projection, _view, _shadowProjection, _shadowView, _lightViewProjectionT;

    public BareFrame(FrameDump dump, IReadOnlyList<WidgetDraw> widgets, Font font, PixelRect viewport, int windowWidth, int windowHeight)
    {
        _dump = dump;
        _font = font;
        _viewport = viewport;
        _windowWidth = windowWidth;
        _windowHeight = windowHeight;
        _lit = Raylib.LoadShaderFromMemory(ShaderSources.LitVertex, ShaderSources.LitFragment);
        _depth = Raylib.LoadShaderFromMemory(ShaderSources.DepthVertex, ShaderSources.DepthFragment);
        _baseColor = Raylib.GetShaderLocation(_lit, "baseColor");
        _litFlag = Raylib.GetShaderLocation(_lit, "lit");
        _lightDirection = Raylib.GetShaderLocation(_lit, "lightDirection");
        _lightColor = Raylib.GetShaderLocation(_lit, "lightColor");
        _ambient = Raylib.GetShaderLocation(_lit, "ambient");
        _shadowStrength = Raylib.GetShaderLocation(_lit, "shadowStrength");
        _shadowTexel = Raylib.GetShaderLocation(_lit, "shadowTexel");
        _lightViewProjection = Raylib.GetShaderLocation(_lit, "lightViewProjection");
        _litMaterial = Raylib.LoadMaterialDefault();
        _litMaterial.Shader = _lit;
        _depthMaterial = Raylib.LoadMaterialDefault();
        _depthMaterial.Shader = _depth;
        if (dump.Shadows)
        {
            _shadowMap = new ShadowMap();
            // DrawMesh binds a material's map textures and writes their unit to the matching entry
            // of Locs, so this entry is what connects the occlusion map to the shadowMap uniform.
            // Locs is a pointer, so the shader copy already placed in the material sees the
            // change.
            _lit.Locs[(int)ShaderLocationIndex.MapOcclusion] = Raylib.GetShaderLocation(_lit, "shadowMap");
            _litMaterial.Maps[(int)MaterialMapIndex.Occlusion].Texture = _shadowMap.Depth;
        }
        // The filter runs after Prepare, so text and usable meshes stay in the dump's order, which
        // for the blended list is also the order of blending.
        _casters = [.. dump.ShadowCasters.Select(Prepare).Where(d => d.Drawable)];
        _opaque = [.. dump.Opaque.Select(Prepare).Where(d => d.Drawable)];
        _blended = [.. dump.Blended.Select(Prepare).Where(d => d.Drawable)];
        _widgets = [.. widgets];
        _particles = [.. dump.Particles];
        if (_particles.Length > 0)
        {
            _softSpot = SceneRenderer.MakeSoftSpot();
        }
        // Raylib's matrix layout is the transpose of the dump's: an x translation held in M41 has
        // to arrive in M14. Doing this here keeps the work out of the measured frames.
        _projection = Matrix4x4.Transpose(dump.Projection);
        _view = Matrix4x4.Transpose(dump.View);
        _shadowProjection = Matrix4x4.Transpose(dump.ShadowProjection);
        _shadowView = Matrix4x4.Transpose(dump.ShadowView);
        _lightViewProjectionT = Matrix4x4.Transpose(dump.LightViewProjection);
    }

    /// <summary>Mesh draws in the frame (shadow casters, opaque, blended and text lines), for the report.</summary>
    public string Counts => $"{_casters.Length} shadow casters, {_opaque.Length} opaque, {_blended.Length} blended or text draws, {_particles.Sum(p => p.Colors.Length)} particles of {_particles.Length} emitters, {_widgets.Length} widget calls";

    /// <summary>Draws the frame; call between BeginDrawing and EndDrawing.</summary>
    public void DrawFrame()
    {
        Raylib.DrawRectangleGradientV(_viewport.X, _viewport.Y, _viewport.Width, _viewport.Height, _dump.SkyTop, _dump.SkyHorizon);
        if (_dump.HasCamera)
        {
            Draw3D();
        }
        DrawWidgets();
    }

    /// <summary>
    /// Must run while the window is still open. The font came from the caller and is not unloaded
    /// here.
    /// </summary>
    public void Dispose()
    {
        foreach (Mesh mesh in _uploaded.Values)
        {
            Raylib.UnloadMesh(mesh);
        }
        _shadowMap?.Dispose();
        if (_softSpot.Id != 0)
        {
            Raylib.UnloadTexture(_softSpot);
        }
        Raylib.UnloadShader(_lit);
        Raylib.UnloadShader(_depth);
    }

    private void Draw3D()
    {
        // The widgets are drawn with the window's 2D matrices, so these are kept and put back at
        // the end.
        Matrix4x4 savedProjection = Rlgl.GetMatrixProjection();
        Matrix4x4 savedModelView = Rlgl.GetMatrixModelview();
        // The sky is still queued in raylib's batch, and a batch is drawn with the matrices and
        // depth state current at its flush. It has to go out before those change.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        if (_shadowMap is not null)
        {
            _shadowMap.Begin();
            Rlgl.SetMatrixProjection(_shadowProjection);
            Rlgl.SetMatrixModelView(_shadowView);
            Rlgl.SetCullFace(CullGlBack);
            // Iterating by readonly reference avoids copying the large Draw struct at every step.
            foreach (ref readonly Draw d in _casters.AsSpan())
            {
                Raylib.DrawMesh(d.Gpu, _depthMaterial, d.World);
            }
            ShadowMap.End();
        }
        // GL counts y from the bottom of the window, the rectangle from the top. In a 720 high
        // window, a viewport at Y 20 with height 600 starts at 720 - 20 - 600 = 100.
        Rlgl.Viewport(_viewport.X, _windowHeight - _viewport.Y - _viewport.Height, _viewport.Width, _viewport.Height);
        Rlgl.SetMatrixProjection(_projection);
        Rlgl.SetMatrixModelView(_view);
        Rlgl.SetCullFace(CullGlFront);
        // These values hold for the whole frame, so they are set once; colour and lit flag change
        // per draw and are set in Surface.
        Set(_lightDirection, _dump.LightDirection, ShaderUniformDataType.Vec3);
        Set(_lightColor, _dump.LightColor, ShaderUniformDataType.Vec3);
        Set(_ambient, _dump.Ambient, ShaderUniformDataType.Vec3);
        Set(_shadowStrength, _dump.ShadowStrength, ShaderUniformDataType.Float);
        // The width of one shadow map texel in texture coordinates, which run from 0 to 1.
        Set(_shadowTexel, 1f / ShadowMap.Size, ShaderUniformDataType.Float);
        Raylib.SetShaderValueMatrix(_lit, _lightViewProjection, _lightViewProjectionT);
        foreach (ref readonly Draw d in _opaque.AsSpan())
        {
            Surface(d);
        }
        // Blended draws are still tested against the opaque depth but write none, so one
        // transparent surface does not hide another drawn after it.
        Rlgl.DisableDepthMask();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        foreach (ref readonly Draw d in _blended.AsSpan())
        {
            if (d.Text is { } text)
            {
                Rlgl.DisableBackfaceCulling();
                Rlgl.PushMatrix();
                // After PushMatrix rlgl applies this matrix to vertices as they are queued, so the
                // pop may come before the flush.
                Rlgl.MultMatrixf(d.World);
                for (int i = 0; i < text.Codepoints.Length; i++)
                {
                    // Drawing at BaseSize gives a scale of 1, so the offsets are in the font's own
                    // units and the model matrix does the sizing. Offsets needs an entry for each
                    // codepoint.
                    Raylib.DrawTextCodepoint(_font, text.Codepoints[i], new Vector2(text.Offsets[i], 0f), _font.BaseSize, text.Tint);
                }
                Rlgl.PopMatrix();
                // DrawMesh draws at once while glyphs wait in the batch. Flushing here keeps the
                // text in its place in the blending order and draws it while culling is still off.
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableBackfaceCulling();
            }
            else
            {
                // Two zero factors mean plain alpha blending. Any other pair is custom: 1 and 1,
                // for example, add the source to what is there.
                if (d.SourceFactor != 0 || d.DestinationFactor != 0)
                {
                    // The factors go first, because switching to Custom applies the ones stored
                    // last.
                    Rlgl.SetBlendFactors(d.SourceFactor, d.DestinationFactor, GlFuncAdd);
                    Rlgl.SetBlendMode(BlendMode.Custom);
                }
                else
                {
                    Rlgl.SetBlendMode(BlendMode.Alpha);
                }
                Surface(d);
            }
        }
        Rlgl.SetBlendMode(BlendMode.Alpha);
        DrawParticles();
        Rlgl.DrawRenderBatchActive();
        // Clearing the depth buffer obeys the depth mask, so leaving it off would keep this
        // frame's depth into the next one.
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.SetCullFace(CullGlBack);
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelView);
        // Widgets are placed in window pixels, so the letterboxed viewport must not stay in force.
        Rlgl.Viewport(0, 0, _windowWidth, _windowHeight);
    }

    private void DrawParticles()
    {
        if (_particles.Length == 0)
        {
            return;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        foreach (DumpedParticles group in _particles)
        {
            // A change of blend mode makes rlgl flush what is queued, so groups with different
            // blending do not mix.
            Rlgl.SetBlendMode(group.Additive ? BlendMode.Additive : BlendMode.Alpha);
            Rlgl.SetTexture(group.Soft ? _softSpot.Id : Rlgl.GetTextureIdDefault());
            // Flushes first if the group's corners do not fit in what is left of the batch.
            Rlgl.CheckRenderBatchLimit(group.Corners.Length);
            Rlgl.Begin(DrawMode.Quads);
            // Particle i owns four corners starting at i * 4, so particle 2 uses corners 8 to 11.
            // Corners must hold four entries per colour.
            for (int i = 0; i < group.Colors.Length; i++)
            {
                Color c = group.Colors[i];
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Corner(group.Corners[(i * 4) + 0], 0f, 1f);
                Corner(group.Corners[(i * 4) + 1], 1f, 1f);
                Corner(group.Corners[(i * 4) + 2], 1f, 0f);
                Corner(group.Corners[(i * 4) + 3], 0f, 0f);
            }
            Rlgl.End();
        }
        // The last quads must be drawn before culling, texture and blend mode are reset below.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// The texture coordinate comes first because rlgl stores the current one with a vertex when
    /// Vertex3f is called.
    /// </summary>
    private static void Corner(Vector3 v, float s, float t)
    {
        Rlgl.TexCoord2f(s, t);
        Rlgl.Vertex3f(v.X, v.Y, v.Z);
    }

    /// <summary>
    /// Sets the per-draw uniforms and draws at once. The values are copied to locals because their
    /// address can be taken without pinning.
    /// </summary>
    private void Surface(in Draw d)
    {
        Vector4 color = d.Color;
        float lit = d.Lit;
        Raylib.SetShaderValue(_lit, _baseColor, &color, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_lit, _litFlag, &lit, ShaderUniformDataType.Float);
        Raylib.DrawMesh(d.Gpu, _litMaterial, d.World);
    }

    /// <summary>
    /// Replays the calls in recorded order, so later widgets cover earlier ones and a clip affects
    /// the calls between its begin and end.
    /// </summary>
    private void DrawWidgets()
    {
        foreach (ref readonly WidgetDraw w in _widgets.AsSpan())
        {
            Rectangle a = w.Area;
            switch (w.Kind)
            {
                case WidgetDrawKind.Rectangle:
                    Raylib.DrawRectangleRec(a, w.Tint);
                    break;
                case WidgetDrawKind.RoundedRectangle:
                    // Zero segments lets raylib choose the corner smoothness from the radius.
                    Raylib.DrawRectangleRounded(a, w.Roundness, 0, w.Tint);
                    break;
                case WidgetDrawKind.Circle:
                    // For circles the area holds the centre in X and Y and the radius in Width; an
                    // ellipse also has its vertical radius in Height. An area of (100, 50, 8) is a
                    // circle of radius 8 around (100, 50).
                    Raylib.DrawCircleV(new Vector2(a.X, a.Y), a.Width, w.Tint);
                    break;
                case WidgetDrawKind.Ellipse:
                    Raylib.DrawEllipse((int)a.X, (int)a.Y, a.Width, a.Height, w.Tint);
                    break;
                case WidgetDrawKind.Texture:
                    Raylib.DrawTexturePro(w.Texture, new Rectangle(0, 0, w.Texture.Width, w.Texture.Height), a, Vector2.Zero, 0f, w.Tint);
                    break;
                case WidgetDrawKind.Text:
                    fixed (byte* bytes = w.Utf8)
                    {
                        // Raylib reads the text up to a zero byte, so the array must contain the
                        // terminator. Size carries the font size in X and the letter spacing in Y.
                        Raylib.DrawTextEx(w.Font, (sbyte*)bytes, w.Position, w.Size.X, w.Size.Y, w.Tint);
                    }
                    break;
                case WidgetDrawKind.BeginClip:
                    Raylib.BeginScissorMode((int)a.X, (int)a.Y, (int)a.Width, (int)a.Height);
                    break;
                case WidgetDrawKind.EndClip:
                    Raylib.EndScissorMode();
                    break;
            }
        }
    }

    /// <summary>
    /// Turns a dumped surface into a ready draw. Text takes its matrix from the text's own model
    /// and needs no GPU mesh; a surface without text must have a mesh.
    /// </summary>
    private Draw Prepare(DumpedSurface s)
    {
        if (s.Text is { } text)
        {
            return new Draw(default, Matrix4x4.Transpose(text.Model), default, 0f, 0, 0, text, true);
        }
        if (!_uploaded.TryGetValue((s.Mesh!, s.SubMesh), out Mesh gpu))
        {
            // Fewer than three indices make no triangle, so nothing is uploaded. The empty mesh is
            // cached too, and its zero VertexCount makes the draw not Drawable.
            gpu = s.Mesh!.GetTriangles(s.SubMesh).Length >= 3 ? GpuMeshCache.UploadSubMesh(s.Mesh, s.SubMesh) : default;
            _uploaded.Add((s.Mesh, s.SubMesh), gpu);
        }
        return new Draw(gpu, Matrix4x4.Transpose(s.World), s.Color, s.Lit ? 1f : 0f, s.SourceFactor, s.DestinationFactor, null, gpu.VertexCount > 0);
    }

    /// <summary>
    /// The size of T must match the uniform type, since raylib reads as many bytes as the type
    /// says: 12 for Vec3, 4 for Float.
    /// </summary>
    private void Set<T>(int location, T value, ShaderUniformDataType type)
        where T : unmanaged
    {
        if (location >= 0)
        {
            Raylib.SetShaderValue(_lit, location, &value, type);
        }
    }

    /// <summary>A draw with everything raylib takes made ahead: the GPU mesh and the transposed matrix.</summary>
    private readonly record struct Draw(Mesh Gpu, Matrix4x4 World, Vector4 Color, float Lit, int SourceFactor, int DestinationFactor, DumpedText? Text, bool Drawable);
}
