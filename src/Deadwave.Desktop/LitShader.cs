using Deadwave.Engine;
using Raylib_cs;

namespace Deadwave.Desktop;

/// <summary>
/// The world's lighting shader: one directional light, ambient light and up to <see cref="MaxLights"/>
/// point or spot lights, per-object colour and texture, emission, a tint, a dissolve with a glowing
/// edge (material float "_Progress") and distance fog. Variants draw single objects or many copies of a mesh in
/// one call (transforms per instance), each with or without the dissolve. Only the dissolving variants can discard
/// fragments: a shader that may discard makes a software rasteriser shade every fragment before its depth test, so
/// solid surfaces hidden behind nearer ones would all be shaded for nothing.
/// </summary>
public sealed class LitShader : IDisposable
{
    public const int MaxLights = 8;

    private const string VertexSingle = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec3 fragLocal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragLocal = vertexPosition;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string VertexInstanced = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec3 fragLocal;
        void main()
        {
            fragPosition = vec3(instanceTransform * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            // The normal matrix (the inverse transpose) as the cofactors of the model matrix: the same direction once
            // normalised (the sign of the determinant keeps mirrored copies facing out), without an inverse per vertex.
            vec3 c0 = instanceTransform[0].xyz, c1 = instanceTransform[1].xyz, c2 = instanceTransform[2].xyz;
            mat3 cofactors = mat3(cross(c1, c2), cross(c2, c0), cross(c0, c1));
            fragNormal = normalize(cofactors * vertexNormal) * sign(dot(c0, cross(c1, c2)));
            fragLocal = vertexPosition;
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The crowd's bodies: placed in the world and lit per corner on the processor (see <see cref="CornerShading"/>), so
    /// each corner brings its lit colour and fog's share (in the tangent slot) and a fragment only multiplies its texel.
    /// </summary>
    private const string VertexCrowd = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexTangent;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragShade;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragShade = vertexTangent;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentCrowd = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragShade;
        uniform sampler2D texture0;
        uniform vec2 texScale;
        uniform vec3 emission;
        uniform vec3 fogColor;
        out vec4 finalColor;
        void main()
        {
            vec3 texel = texture(texture0, fragTexCoord * texScale).rgb;
            finalColor = vec4(texel * fragShade.rgb + emission * (1.0 - fragShade.a) + fogColor * fragShade.a, 1.0);
        }
        """;

    private const string Fragment = """
        #define MAX_LIGHTS 8
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec3 fragLocal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 tintColor;
        uniform vec3 emission;
        uniform float progress;
        uniform int lit;
        uniform int blendMode;
        uniform vec2 texScale;
        uniform vec3 viewPos;
        uniform vec3 ambient;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform int lightCount;
        uniform vec4 lightPosRange[MAX_LIGHTS];
        uniform vec4 lightColorCone[MAX_LIGHTS];
        uniform vec3 lightDir[MAX_LIGHTS];
        uniform vec3 fogParams;
        uniform vec3 fogColor;
        out vec4 finalColor;

        float hash(vec3 p)
        {
            p = fract(p * 0.3183099 + 0.1);
            p *= 17.0;
            return fract(p.x * p.y * p.z * (p.x + p.y + p.z));
        }

        float noise(vec3 x)
        {
            vec3 i = floor(x);
            vec3 f = fract(x);
            f = f * f * (3.0 - 2.0 * f);
            return mix(mix(mix(hash(i + vec3(0, 0, 0)), hash(i + vec3(1, 0, 0)), f.x),
                           mix(hash(i + vec3(0, 1, 0)), hash(i + vec3(1, 1, 0)), f.x), f.y),
                       mix(mix(hash(i + vec3(0, 0, 1)), hash(i + vec3(1, 0, 1)), f.x),
                           mix(hash(i + vec3(0, 1, 1)), hash(i + vec3(1, 1, 1)), f.x), f.y), f.z);
        }

        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord * texScale);
            vec4 base = texel * colDiffuse * tintColor;
            float edge = 0.0;
        #ifdef DISSOLVE
            if (progress > 0.0)
            {
                // Dissolve: fragments whose noise falls under the progress vanish; a band above it glows.
                float n = noise(fragLocal * 7.0) * 0.65 + noise(fragLocal * 17.0) * 0.35;
                float threshold = progress * 1.02;
                if (n < threshold) discard;
                edge = 1.0 - smoothstep(0.0, 0.07, n - threshold);
            }
        #endif
            vec3 color = base.rgb;
            if (lit == 1)
            {
                vec3 normal = normalize(fragNormal);
                if (!gl_FrontFacing) normal = -normal;
                vec3 light = ambient + sunColor * max(dot(normal, -sunDir), 0.0);
                for (int i = 0; i < lightCount; i++)
                {
                    vec3 toLight = lightPosRange[i].xyz - fragPosition;
                    float dist = length(toLight);
                    vec3 l = toLight / max(dist, 0.0001);
                    float fade = clamp(1.0 - dist / lightPosRange[i].w, 0.0, 1.0);
                    fade *= fade;
                    float cone = lightColorCone[i].w;
                    if (cone > -1.5) fade *= smoothstep(cone, min(cone + 0.08, 1.0), dot(-l, lightDir[i]));
                    light += lightColorCone[i].rgb * fade * max(dot(normal, l), 0.0);
                }
                color *= light;
            }
            color += emission + edge * vec3(1.0, 0.5, 0.12) * 2.5;
            if (fogParams.z > 0.5)
            {
                float f = clamp((length(viewPos - fragPosition) - fogParams.x) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0);
                color = blendMode == 2 ? color * (1.0 - f) : mix(color, fogColor, f);
            }
            // Opaque surfaces cover what is behind them whatever their colour's alpha.
            finalColor = vec4(color, blendMode == 0 ? 1.0 : base.a);
        }
        """;

    /// <summary>One compiled variant and its uniform locations.</summary>
    public sealed class Variant
    {
        public Shader Shader;
        public int Tint, Emission, Progress, Lit, BlendMode, TexScale, ViewPos, Ambient, SunDir, SunColor;
        public int LightCount, LightPosRange, LightColorCone, LightDir, FogParams, FogColor;
        public Raylib_cs.Material Material;

        public bool Valid => Raylib.IsShaderValid(Shader);
    }

    public Variant Single { get; }
    public Variant Instanced { get; }
    public Variant SingleDissolve { get; }
    public Variant InstancedDissolve { get; }

    /// <summary>The crowd's bodies, lit per corner (opaque, never dissolving).</summary>
    public Variant Crowd { get; }

    /// <summary>Every variant, for settings shared by all of them.</summary>
    public IReadOnlyList<Variant> All { get; }

    public LitShader()
    {
        Single = Load(VertexSingle, instanced: false, dissolve: false);
        Instanced = Load(VertexInstanced, instanced: true, dissolve: false);
        SingleDissolve = Load(VertexSingle, instanced: false, dissolve: true);
        InstancedDissolve = Load(VertexInstanced, instanced: true, dissolve: true);
        Crowd = Load(VertexCrowd, FragmentCrowd, instanced: false);
        All = [Single, Instanced, SingleDissolve, InstancedDissolve, Crowd];
    }

    /// <summary>The variant that draws <paramref name="m"/>: one object or many copies, dissolving or not.</summary>
    public Variant For(Deadwave.Engine.Material m, bool instanced)
    {
        bool dissolve = m.GetFloat("_Progress") > 0f;
        return instanced ? dissolve ? InstancedDissolve : Instanced : dissolve ? SingleDissolve : Single;
    }

    private static Variant Load(string vertex, bool instanced, bool dissolve) =>
        Load(vertex, "#version 330\n" + (dissolve ? "#define DISSOLVE\n" : "") + Fragment, instanced);

    private static unsafe Variant Load(string vertex, string fragment, bool instanced)
    {
        Shader shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (instanced && Raylib.IsShaderValid(shader))
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        Raylib_cs.Material material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        return new Variant
        {
            Shader = shader,
            Material = material,
            Tint = Raylib.GetShaderLocation(shader, "tintColor"),
            Emission = Raylib.GetShaderLocation(shader, "emission"),
            Progress = Raylib.GetShaderLocation(shader, "progress"),
            Lit = Raylib.GetShaderLocation(shader, "lit"),
            BlendMode = Raylib.GetShaderLocation(shader, "blendMode"),
            TexScale = Raylib.GetShaderLocation(shader, "texScale"),
            ViewPos = Raylib.GetShaderLocation(shader, "viewPos"),
            Ambient = Raylib.GetShaderLocation(shader, "ambient"),
            SunDir = Raylib.GetShaderLocation(shader, "sunDir"),
            SunColor = Raylib.GetShaderLocation(shader, "sunColor"),
            LightCount = Raylib.GetShaderLocation(shader, "lightCount"),
            LightPosRange = Raylib.GetShaderLocation(shader, "lightPosRange"),
            LightColorCone = Raylib.GetShaderLocation(shader, "lightColorCone"),
            LightDir = Raylib.GetShaderLocation(shader, "lightDir"),
            FogParams = Raylib.GetShaderLocation(shader, "fogParams"),
            FogColor = Raylib.GetShaderLocation(shader, "fogColor"),
        };
    }

    public bool Valid => All.All(v => v.Valid);

    /// <summary>Per render pass: the camera, ambient light, the sun and fog.</summary>
    internal static void SetPass(Variant v, in LightingPass pass)
    {
        Raylib.SetShaderValue(v.Shader, v.ViewPos, pass.Eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(v.Shader, v.Ambient, pass.Ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(v.Shader, v.SunDir, pass.SunDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(v.Shader, v.SunColor, pass.SunColor, ShaderUniformDataType.Vec3);
        var fog = new Vector3(pass.FogStart, pass.FogEnd, pass.Fog ? 1f : 0f);
        Raylib.SetShaderValue(v.Shader, v.FogParams, fog, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(v.Shader, v.FogColor, pass.FogColor, ShaderUniformDataType.Vec3);
    }

    private readonly Vector4[] posRange = new Vector4[MaxLights];
    private readonly Vector4[] colorCone = new Vector4[MaxLights];
    private readonly Vector3[] directions = new Vector3[MaxLights];

    /// <summary>The point and spot lights to use (at most <see cref="MaxLights"/>).</summary>
    public void SetLights(Variant v, IReadOnlyList<Light> lights)
    {
        int count = Math.Min(lights.Count, MaxLights);
        for (int i = 0; i < count; i++)
        {
            var l = Lamp.Of(lights[i]);
            posRange[i] = new Vector4(l.Position, l.Range);
            colorCone[i] = new Vector4(l.Color, l.Cone);
            directions[i] = l.Direction;
        }
        Raylib.SetShaderValue(v.Shader, v.LightCount, count, ShaderUniformDataType.Int);
        if (count == 0) return;
        Raylib.SetShaderValueV(v.Shader, v.LightPosRange, posRange, ShaderUniformDataType.Vec4, count);
        Raylib.SetShaderValueV(v.Shader, v.LightColorCone, colorCone, ShaderUniformDataType.Vec4, count);
        Raylib.SetShaderValueV(v.Shader, v.LightDir, directions, ShaderUniformDataType.Vec3, count);
    }

    /// <summary>Per draw: the material's colour, texture and named properties.</summary>
    public static unsafe void SetMaterial(Variant v, Deadwave.Engine.Material m, Texture2D texture)
    {
        v.Material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(m.Color);
        v.Material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        Deadwave.Engine.Color tint = m.HasProperty("_TintColor") ? m.GetColor("_TintColor") : Deadwave.Engine.Color.White;
        Raylib.SetShaderValue(v.Shader, v.Tint, new Vector4(tint.R, tint.G, tint.B, tint.A), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(v.Shader, v.Emission, Rgb(m.Emission), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(v.Shader, v.Progress, Math.Clamp(m.GetFloat("_Progress"), 0f, 1f), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(v.Shader, v.Lit, m.Lit ? 1 : 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(v.Shader, v.BlendMode, (int)m.Blend, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(v.Shader, v.TexScale, m.TextureScale, ShaderUniformDataType.Vec2);
    }

    public static Vector3 Rgb(Deadwave.Engine.Color c) => new(c.R, c.G, c.B);

    public static Raylib_cs.Color ToRaylib(Deadwave.Engine.Color c) =>
        new(GpuTextures.ToByte(c.R), GpuTextures.ToByte(c.G), GpuTextures.ToByte(c.B), GpuTextures.ToByte(c.A));

    public unsafe void Dispose()
    {
        foreach (Variant v in All)
        {
            // The material's shader is ours; detach it so unloading the material leaves it alone.
            v.Material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
            v.Material.Maps[(int)MaterialMapIndex.Albedo].Texture = GpuTextures.White;
            Raylib.UnloadMaterial(v.Material);
            Raylib.UnloadShader(v.Shader);
        }
    }
}
