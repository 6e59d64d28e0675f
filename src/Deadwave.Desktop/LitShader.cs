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
/// <para>
/// Each variant is also built for a fixed number of point lights (0 to <see cref="MaxLights"/>), its loop unrolled: a
/// software rasteriser runs a loop bounded by a uniform at a high cost per fragment even when the bound is 0 (the
/// empty zombie arena took twice the processor time of the same picture without the loop), while an unrolled light
/// costs only its arithmetic. The full variants are compiled at start; those for fewer lights on first use.
/// </para>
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
        #if LIGHTS > 0
        uniform vec4 lightPosRange[LIGHTS];
        uniform vec4 lightColorCone[LIGHTS];
        uniform vec3 lightDir[LIGHTS];
        #endif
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
        #if LIGHTS > 0
                for (int i = 0; i < LIGHTS; i++)
                {
                    vec3 toLight = lightPosRange[i].xyz - fragPosition;
                    float dist = length(toLight);
                    vec3 l = toLight / max(dist, 0.0001);
                    float fade = clamp(1.0 - dist / lightPosRange[i].w, 0.0, 1.0);
                    fade *= fade;
                    // A point light's cone is -2: the step then lies below every direction's cosine and gives 1.
                    float cone = lightColorCone[i].w;
                    fade *= smoothstep(cone, min(cone + 0.08, 1.0), dot(-l, lightDir[i]));
                    light += lightColorCone[i].rgb * fade * max(dot(normal, l), 0.0);
                }
        #endif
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
        public int LightPosRange, LightColorCone, LightDir, FogParams, FogColor;
        public Raylib_cs.Material Material;

        /// <summary>How many point lights the variant weighs; <see cref="SetLights"/> fills the slots it is not given with lights that add nothing.</summary>
        public int Lights;

        /// <summary>The pass whose camera, sun and fog the variant holds.</summary>
        public int Pass = -1;

        public bool Valid => Raylib.IsShaderValid(Shader);
    }

    /// <summary>Variants by instancing, dissolve and light count; null until first used.</summary>
    private readonly Variant?[] variants = new Variant?[2 * 2 * (MaxLights + 1)];
    private readonly List<Variant> all = [];
    private int pass;
    private LightingPass passLight;

    public Variant Single { get; }
    public Variant Instanced { get; }
    public Variant SingleDissolve { get; }
    public Variant InstancedDissolve { get; }

    /// <summary>The crowd's bodies, lit per corner (opaque, never dissolving).</summary>
    public Variant Crowd { get; }

    public LitShader()
    {
        Single = Get(instanced: false, dissolve: false, MaxLights);
        Instanced = Get(instanced: true, dissolve: false, MaxLights);
        SingleDissolve = Get(instanced: false, dissolve: true, MaxLights);
        InstancedDissolve = Get(instanced: true, dissolve: true, MaxLights);
        Crowd = Load(VertexCrowd, FragmentCrowd, instanced: false, lights: 0);
        all.Add(Crowd);
    }

    /// <summary>The variant that draws <paramref name="m"/> lit by <paramref name="lights"/> point lights: one object or many copies, dissolving or not.</summary>
    public Variant For(Deadwave.Engine.Material m, bool instanced, int lights)
    {
        Variant v = Get(instanced, m.GetFloat("_Progress") > 0f, Math.Clamp(lights, 0, MaxLights));
        if (v.Pass != pass) ApplyPass(v);
        return v;
    }

    private Variant Get(bool instanced, bool dissolve, int lights)
    {
        int slot = ((instanced ? 2 : 0) + (dissolve ? 1 : 0)) * (MaxLights + 1) + lights;
        if (variants[slot] is Variant known) return known;
        Variant v = Load(instanced ? VertexInstanced : VertexSingle, instanced, dissolve, lights);
        if (!v.Valid && lights != MaxLights)
        {
            // Never seen, as only the count differs from the full variant compiled at start: that one serves instead.
            Log.Warning($"Renderer: the lighting shader for {lights} lights did not compile; the one for {MaxLights} is used.");
            Unload(v);
            v = Get(instanced, dissolve, MaxLights);
        }
        else
        {
            all.Add(v);
        }
        variants[slot] = v;
        return v;
    }

    private static Variant Load(string vertex, bool instanced, bool dissolve, int lights) =>
        Load(vertex, "#version 330\n" + (dissolve ? "#define DISSOLVE\n" : "") + $"#define LIGHTS {lights}\n" + Fragment, instanced, lights);

    private static unsafe Variant Load(string vertex, string fragment, bool instanced, int lights)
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
            Lights = lights,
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
            LightPosRange = Raylib.GetShaderLocation(shader, "lightPosRange"),
            LightColorCone = Raylib.GetShaderLocation(shader, "lightColorCone"),
            LightDir = Raylib.GetShaderLocation(shader, "lightDir"),
            FogParams = Raylib.GetShaderLocation(shader, "fogParams"),
            FogColor = Raylib.GetShaderLocation(shader, "fogColor"),
        };
    }

    public bool Valid => Single.Valid && Instanced.Valid && SingleDissolve.Valid && InstancedDissolve.Valid && Crowd.Valid;

    /// <summary>Starts a render pass: the camera, ambient light, the sun and fog, given to each variant when it is next used.</summary>
    internal void BeginPass(in LightingPass light)
    {
        pass++;
        passLight = light;
    }

    /// <summary>The crowd's variant, holding this pass's values.</summary>
    public Variant ForCrowd()
    {
        if (Crowd.Pass != pass) ApplyPass(Crowd);
        return Crowd;
    }

    private void ApplyPass(Variant v)
    {
        v.Pass = pass;
        Raylib.SetShaderValue(v.Shader, v.ViewPos, passLight.Eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(v.Shader, v.Ambient, passLight.Ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(v.Shader, v.SunDir, passLight.SunDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(v.Shader, v.SunColor, passLight.SunColor, ShaderUniformDataType.Vec3);
        var fog = new Vector3(passLight.FogStart, passLight.FogEnd, passLight.Fog ? 1f : 0f);
        Raylib.SetShaderValue(v.Shader, v.FogParams, fog, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(v.Shader, v.FogColor, passLight.FogColor, ShaderUniformDataType.Vec3);
    }

    private readonly Vector4[] posRange = new Vector4[MaxLights];
    private readonly Vector4[] colorCone = new Vector4[MaxLights];
    private readonly Vector3[] directions = new Vector3[MaxLights];

    /// <summary>The point and spot lights to use: the variant's count of them, the slots beyond those given holding lights that add nothing.</summary>
    internal void SetLights(Variant v, IReadOnlyList<Lamp> lights)
    {
        int count = v.Lights;
        if (count == 0) return;
        for (int i = 0; i < count; i++)
        {
            if (i >= lights.Count)
            {
                posRange[i] = new Vector4(0f, -1e6f, 0f, 1f);
                colorCone[i] = new Vector4(0f, 0f, 0f, Lamp.NoCone);
                directions[i] = Vector3.UnitY;
                continue;
            }
            Lamp l = lights[i];
            posRange[i] = new Vector4(l.Position, l.Range);
            colorCone[i] = new Vector4(l.Color, l.Cone);
            directions[i] = l.Direction;
        }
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

    public void Dispose()
    {
        foreach (Variant v in all) Unload(v);
        all.Clear();
        Array.Clear(variants);
    }

    private static unsafe void Unload(Variant v)
    {
        // The material's shader is ours; detach it so unloading the material leaves it alone.
        v.Material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        v.Material.Maps[(int)MaterialMapIndex.Albedo].Texture = GpuTextures.White;
        Raylib.UnloadMaterial(v.Material);
        Raylib.UnloadShader(v.Shader);
    }
}
