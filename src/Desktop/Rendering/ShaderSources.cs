namespace FeverBoard.Desktop.Rendering;

/// <summary>
/// GLSL 330 sources of the renderer's shaders. raylib binds the attributes <c>vertexPosition</c>,
/// <c>vertexTexCoord</c>, <c>vertexNormal</c>, <c>vertexColor</c> and the uniforms <c>mvp</c>, <c>matModel</c>, <c>matNormal</c>
/// itself; the rest are set by <see cref="SceneRenderer"/>. Lighting is computed in world space, which the view
/// matrix alone mirrors into OpenGL's frame.
/// </summary>
internal static class ShaderSources
{
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 lightViewProjection;
        out vec3 fragNormal;
        out vec4 fragLightClip;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            fragLightClip = lightViewProjection * world;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 fragNormal;
        in vec4 fragLightClip;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2D shadowMap;
        uniform vec4 baseColor;
        uniform float lit;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform float shadowStrength;
        uniform float shadowTexel;
        out vec4 finalColor;

        float shadowAmount(float facing)
        {
            if (shadowStrength <= 0.0) return 0.0;
            vec3 p = fragLightClip.xyz / fragLightClip.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 0.0;
            // A steeper light needs less bias; the map holds back faces, so acne is rare anyway.
            float bias = mix(0.004, 0.0008, facing);
            float sum = 0.0;
            for (int x = -1; x <= 1; x++)
                for (int y = -1; y <= 1; y++)
                    sum += (p.z - bias > texture(shadowMap, p.xy + vec2(x, y) * shadowTexel).r) ? 1.0 : 0.0;
            return sum / 9.0;
        }

        void main()
        {
            vec4 albedo = baseColor * fragColor * texture(texture0, fragTexCoord);
            if (lit < 0.5)
            {
                finalColor = albedo;
                return;
            }
            vec3 n = normalize(fragNormal);
            float facing = max(dot(n, -lightDirection), 0.0);
            // "lit" 2: lit, but no shadows fall on it.
            float shadow = facing > 0.0 && lit < 1.5 ? shadowAmount(facing) : 0.0;
            vec3 light = ambient + lightColor * facing * (1.0 - shadow * shadowStrength);
            finalColor = vec4(albedo.rgb * light, albedo.a);
        }
        """;

    /// <summary>
    /// Here mvp must carry the light's matrices, matching lightViewProjection * matModel in the lit
    /// pass, or the compared depths would not correspond.
    /// </summary>
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The colour is a constant because the rasterizer writes the depth itself, and ShadowMap
    /// attaches only a depth texture.
    /// </summary>
    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(1.0);
        }
        """;

    /// <summary>A 2D quad as raylib draws it: the position through raylib's matrix, the texture coordinates handed on.</summary>
    public const string FlatVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// One direction of a Gaussian blur over nine texels in five bilinear fetches (each off-centre fetch falls between
    /// two texels at the point that weighs them as the kernel does); run across, then down. The last pass lays
    /// <c>overlay</c> (a colour and how much of it) over the result. Drawn after <see cref="FlatVertex"/>.
    /// </summary>
    public const string BlurFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texelStep;
        uniform vec4 overlay;
        out vec4 finalColor;
        void main()
        {
            vec2 near = texelStep * 1.3846153846;
            vec2 far = texelStep * 3.2307692308;
            vec3 sum = texture(texture0, fragTexCoord).rgb * 0.2270270270;
            sum += (texture(texture0, fragTexCoord + near).rgb + texture(texture0, fragTexCoord - near).rgb) * 0.3162162162;
            sum += (texture(texture0, fragTexCoord + far).rgb + texture(texture0, fragTexCoord - far).rgb) * 0.0702702703;
            finalColor = vec4(mix(sum, overlay.rgb, overlay.a), 1.0);
        }
        """;
}
