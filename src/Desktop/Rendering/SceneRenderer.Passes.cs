using System.Numerics;
using FeverBoard.Desktop.Window;
using FeverBoard.Platform.Rendering;
using FeverBoard.Platform.Scenes;
using Raylib_cs;
using Transform = FeverBoard.Platform.Scenes.Transform;
using Camera = FeverBoard.Platform.Rendering.Camera;
using Color = FeverBoard.Platform.Rendering.Color;
using Material = FeverBoard.Platform.Rendering.Material;
using PlatformMesh = FeverBoard.Platform.Rendering.Mesh;

namespace FeverBoard.Desktop.Rendering;

internal sealed partial class SceneRenderer
{
    /// <summary>
    /// These are rlgl's numbers for the face to cull, not OpenGL's own constants.
    /// </summary>
    private const int CullGlFront = 0;
    private const int CullGlBack = 1;

    /// <summary>
    /// The camera's and the light's matrices and the lighting of this frame, with the draw lists sorted and the
    /// shadow map fitted; what both drawing and <see cref="Capture"/> start from.
    /// </summary>
    private FrameSetup Prepare(Camera camera, PixelRect viewport)
    {
        RenderSettings? settings = _sceneSettings;
        Transform eye = camera.Transform;
        Vector3 eyePosition = eye.Position;
        Vector3 eyeForward = eye.Forward;
        Matrix4x4 view = ViewMatrices.View(eyePosition, eye.Rotation);
        Matrix4x4 projection = ProjectionFor(camera, viewport);

        SortItems(eyePosition, eyeForward, new Frustum(view * projection));

        Light? light = _sceneLight;
        Color ambient = settings?.Ambient ?? RenderSettings.DefaultAmbient;
        Vector3 lightDirection = light is null ? -Vector3.UnitY : Vector3.Normalize(light.Direction);
        Vector3 lightColor = light is null ? Vector3.Zero : new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity;
        bool shadows = _shadows is not null && ShadowsOn && light is { Shadows: true } && light.ShadowStrength > 0f;
        Matrix4x4 lightViewProjection = Matrix4x4.Identity;
        if (shadows)
        {
            float distance = settings?.ShadowDistance ?? 40f;
            _shadows!.Fit(lightDirection, eyePosition + (eyeForward * (distance * 0.5f)), distance * 0.5f);
            lightViewProjection = _shadows.ViewProjection;
        }
        return new FrameSetup(
            eye.Right,
            eye.Up,
            view,
            projection,
            lightDirection,
            lightColor,
            new Vector3(ambient.R, ambient.G, ambient.B),
            shadows ? light!.ShadowStrength : 0f,
            shadows,
            lightViewProjection);
    }

    private static Matrix4x4 ProjectionFor(Camera camera, PixelRect viewport) =>
        ViewMatrices.Perspective(camera.FieldOfView, viewport.Width / (float)Math.Max(1, viewport.Height), camera.Near, camera.Far);

    /// <summary>
    /// The 3D pass into <paramref name="viewport"/> of a target of <paramref name="windowWidth"/> x
    /// <paramref name="windowHeight"/> pixels, with the shadow pass first when <paramref name="frame"/> casts shadows.
    /// </summary>
    /// <param name="frame">The matrices and lighting to draw with.</param>
    /// <param name="viewport">Where in the target, top left origin.</param>
    /// <param name="windowWidth">The target's width.</param>
    /// <param name="windowHeight">The target's height.</param>
    /// <param name="blurred">
    /// The picture behind the bars, which the blur takes the detail out of anyway: drawn without the detail half of
    /// the scenery, the blended surfaces, 3D text and particles.
    /// </param>
    private void Draw3D(in FrameSetup frame, PixelRect viewport, int windowWidth, int windowHeight, bool blurred = false)
    {
        Matrix4x4 savedProjection = Rlgl.GetMatrixProjection();
        Matrix4x4 savedModelView = Rlgl.GetMatrixModelview();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();

        if (frame.Shadows)
        {
            DrawShadowCasters(_shadows!);
        }

        // The main pass into the letter-boxed viewport; OpenGL counts viewport rows from the bottom.
        Rlgl.Viewport(viewport.X, windowHeight - viewport.Y - viewport.Height, viewport.Width, viewport.Height);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(frame.Projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(frame.View));
        // The view mirrors Z, so our clockwise front faces stay clockwise on screen: OpenGL's back faces.
        Rlgl.SetCullFace(CullGlFront);
        _lit.SetFrame(frame.LightDirection, frame.LightColor, frame.Ambient, frame.ShadowStrength, frame.LightViewProjection);

        foreach (DrawItem item in _opaque)
        {
            if (item.Visible)
            {
                if (!(blurred && item.Renderer!.Detail))
                {
                    DrawSurface(item, opaque: true);
                }
            }
            else if (!blurred)
            {
                // Out of view, its copy is still kept up to date and counted as used: a stretch of scenery that
                // comes into view mid-ride then neither uploads nor allocates, nor is it freed while it waits.
                _meshes.TryGet(item.Mesh!, item.SubMesh, _frame, out _);
            }
            if (item.Spare is { } spare)
            {
                // The copy for the other distance likewise: crossing it mid-ride swaps copies without an upload.
                _meshes.TryGet(spare, item.SubMesh, _frame, out _);
            }
        }

        Rlgl.DisableDepthMask();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        for (int i = 0; i < (blurred ? 0 : _transparentCount); i++)
        {
            ref readonly DrawItem item = ref _transparent[i];
            if (item.Text is not null)
            {
                Rlgl.DisableBackfaceCulling();
                _text.Draw(item.Text);
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableBackfaceCulling();
            }
            else
            {
                SetBlend(item.Material!);
                DrawSurface(item, opaque: false);
            }
        }
        Rlgl.SetBlendMode(BlendMode.Alpha);
        if (!blurred)
        {
            DrawParticles(frame.EyeRight, frame.EyeUp);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.SetCullFace(CullGlBack);
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelView);
        Rlgl.Viewport(0, 0, windowWidth, windowHeight);
    }

    /// <summary>
    /// Splits the renderers into the opaque list (all of them: those out of view may still cast shadows into it)
    /// and the visible transparent ones and texts, sorted back to front.
    /// </summary>
    private void SortItems(Vector3 eyePosition, Vector3 eyeForward, in Frustum view)
    {
        _opaque.Clear();
        _transparentCount = 0;
        foreach (MeshRenderer r in _renderers)
        {
            if (!r.IsActiveAndEnabled || (r.Detail && !DetailOn) || r.SceneObject.GetComponent<MeshFilter>() is not { Mesh: { } mesh } filter)
            {
                continue;
            }
            Matrix4x4 world = r.Transform.LocalToWorldMatrix;
            Vector3 centre = Vector3.Transform(mesh.Bounds.Center, world);
            Vector3 scale = Vector3.Abs(r.Transform.LossyScale);
            float radius = mesh.Bounds.Extents.Length() * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
            bool visible = view.Intersects(centre, radius);
            // The far copy, where there is one and the camera is far enough; the other copy is kept uploaded.
            PlatformMesh drawn = filter.MeshFor(eyePosition, centre, radius)!;
            PlatformMesh? spare = filter.FarMesh is { } farMesh ? (drawn == mesh ? farMesh : mesh) : null;
            float depth = Vector3.Dot(centre - eyePosition, eyeForward);
            int count = Math.Min(drawn.SubMeshCount, r.MaterialCount);
            for (int sub = 0; sub < count; sub++)
            {
                Material? material = r.MaterialAt(sub);
                if (material is null)
                {
                    continue;
                }
                var item = new DrawItem(r, drawn, sub, material, null, depth, world, centre, radius, visible, spare);
                if (material.EffectiveRenderQueue < RenderQueue.Transparent)
                {
                    _opaque.Add(item);
                }
                else if (visible)
                {
                    AddTransparent(item);
                }
            }
        }
        foreach (Text3D t in _texts)
        {
            if (t.IsActiveAndEnabled && !string.IsNullOrEmpty(t.Text))
            {
                Vector3 position = t.Transform.Position;
                AddTransparent(new DrawItem(null, null, 0, null, t, Vector3.Dot(position - eyePosition, eyeForward), default, position, 0f, true, null));
            }
        }
        _transparent.AsSpan(0, _transparentCount).Sort(BackToFront);
    }

    private void AddTransparent(in DrawItem item)
    {
        if (_transparentCount == _transparent.Length)
        {
            // Doubling (64, 128, 256) makes growth rare. The array never shrinks, so
            // _transparentCount, not its length, says how many items are valid.
            Array.Resize(ref _transparent, _transparent.Length * 2);
        }
        _transparent[_transparentCount++] = item;
    }

    private void DrawShadowCasters(ShadowMap map)
    {
        map.Begin();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(map.Projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(map.View));
        // Keep only the faces turned away from the light in the map: lit faces then never shadow themselves.
        Rlgl.SetCullFace(CullGlBack);
        var box = new Frustum(map.ViewProjection);
        foreach (DrawItem item in _opaque)
        {
            // The mesh lookup comes last because it may upload and marks the mesh as used this
            // frame; casters outside the light's box should cause neither.
            if (item.Renderer!.CastShadows && box.Intersects(item.Centre, item.Radius)
                && _meshes.TryGet(item.Mesh!, item.SubMesh, _frame, out Raylib_cs.Mesh gpu))
            {
                Raylib.DrawMesh(gpu, _depthMaterial, Matrix4x4.Transpose(item.World));
            }
        }
        ShadowMap.End();
    }

    private void DrawSurface(in DrawItem item, bool opaque)
    {
        if (!_meshes.TryGet(item.Mesh!, item.SubMesh, _frame, out Raylib_cs.Mesh gpu))
        {
            return;
        }
        Material material = item.Material!;
        Color color = item.Renderer!.ResolveBaseColor(material);
        var rgba = new Vector4(color.R, color.G, color.B, opaque ? 1f : color.A);
        _lit.SetSurface(rgba, material.Shader.IsLit, item.Renderer.ReceiveShadows);
        Raylib.DrawMesh(gpu, _litMaterial, Matrix4x4.Transpose(item.World));
    }

    /// <summary>Alpha blending unless the material names its own factors in "_SrcBlend" and "_DstBlend".</summary>
    private static void SetBlend(Material material)
    {
        if (material.TryGetFloat(ShaderProperty.SrcBlend, out float src) && material.TryGetFloat(ShaderProperty.DstBlend, out float dst))
        {
            // The factors are stored first, because switching to Custom is what applies them.
            Rlgl.SetBlendFactors(GlBlendFactor((BlendFactor)(int)src), GlBlendFactor((BlendFactor)(int)dst), GlFuncAdd);
            Rlgl.SetBlendMode(BlendMode.Custom);
        }
        else
        {
            Rlgl.SetBlendMode(BlendMode.Alpha);
        }
    }

    private const int GlFuncAdd = 0x8006;

    /// <summary>
    /// Raylib passes custom factors straight to OpenGL, so the platform's enum is mapped to GL
    /// constants. A value outside the list, which the cast from float allows, becomes 0x0302, the
    /// same as SrcAlpha.
    /// </summary>
    private static int GlBlendFactor(BlendFactor f) => f switch
    {
        BlendFactor.Zero => 0,
        BlendFactor.One => 1,
        BlendFactor.SrcColor => 0x0300,
        BlendFactor.OneMinusSrcColor => 0x0301,
        BlendFactor.SrcAlpha => 0x0302,
        BlendFactor.OneMinusSrcAlpha => 0x0303,
        BlendFactor.DstAlpha => 0x0304,
        BlendFactor.OneMinusDstAlpha => 0x0305,
        BlendFactor.DstColor => 0x0306,
        BlendFactor.OneMinusDstColor => 0x0307,
        BlendFactor.SrcAlphaSaturate => 0x0308,
        _ => 0x0302,
    };
}
