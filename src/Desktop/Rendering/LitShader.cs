using System.Numerics;
using Raylib_cs;

namespace FeverBoard.Desktop.Rendering;

/// <summary>The lit shader and its uniform locations; setters pass values by pointer and allocate nothing.</summary>
internal sealed unsafe class LitShader
{
    private readonly int _baseColor;
    private readonly int _lit;
    private readonly int _lightDirection;
    private readonly int _lightColor;
    private readonly int _ambient;
    private readonly int _shadowStrength;
    private readonly int _shadowTexel;
    private readonly int _lightViewProjection;

    public LitShader(Raylib_cs.Shader shader)
    {
        Shader = shader;
        // A location is -1 when the linked program has no such uniform, for example because the
        // driver dropped one that nothing reads; the setters skip those.
        _baseColor = Raylib.GetShaderLocation(shader, "baseColor");
        _lit = Raylib.GetShaderLocation(shader, "lit");
        _lightDirection = Raylib.GetShaderLocation(shader, "lightDirection");
        _lightColor = Raylib.GetShaderLocation(shader, "lightColor");
        _ambient = Raylib.GetShaderLocation(shader, "ambient");
        _shadowStrength = Raylib.GetShaderLocation(shader, "shadowStrength");
        _shadowTexel = Raylib.GetShaderLocation(shader, "shadowTexel");
        _lightViewProjection = Raylib.GetShaderLocation(shader, "lightViewProjection");
    }

    public Raylib_cs.Shader Shader { get; }

    /// <summary>
    /// Puts the depth texture in the material's occlusion slot, which raylib binds to its own texture unit on
    /// every draw and names by the shader's occlusion-map location.
    /// </summary>
    public void BindShadowMap(ref Raylib_cs.Material material, Texture2D depth)
    {
        // Shader returns a struct copy, but Locs points to memory the copies share, so a material
        // given this shader earlier sees the entry too.
        Shader.Locs[(int)ShaderLocationIndex.MapOcclusion] = Raylib.GetShaderLocation(Shader, "shadowMap");
        material.Maps[(int)MaterialMapIndex.Occlusion].Texture = depth;
    }

    public void SetFrame(Vector3 lightDirection, Vector3 lightColor, Vector3 ambient, float shadowStrength, in Matrix4x4 lightViewProjection)
    {
        Set(_lightDirection, lightDirection, ShaderUniformDataType.Vec3);
        Set(_lightColor, lightColor, ShaderUniformDataType.Vec3);
        Set(_ambient, ambient, ShaderUniformDataType.Vec3);
        Set(_shadowStrength, shadowStrength, ShaderUniformDataType.Float);
        // One texel's width in texture coordinates: a map 1000 texels wide would give 0.001.
        Set(_shadowTexel, 1f / ShadowMap.Size, ShaderUniformDataType.Float);
        if (_lightViewProjection >= 0)
        {
            Raylib.SetShaderValueMatrix(Shader, _lightViewProjection, Matrix4x4.Transpose(lightViewProjection));
        }
    }

    /// <summary>The surface's colour, and whether it is lit and, if so, whether shadows fall on it ("lit" 0, 1 or 2).</summary>
    public void SetSurface(Vector4 color, bool lit, bool shadows = true)
    {
        Set(_baseColor, color, ShaderUniformDataType.Vec4);
        Set(_lit, !lit ? 0f : shadows ? 1f : 2f, ShaderUniformDataType.Float);
    }

    private void Set<T>(int location, T value, ShaderUniformDataType type)
        where T : unmanaged
    {
        if (location >= 0)
        {
            Raylib.SetShaderValue(Shader, location, &value, type);
        }
    }
}
