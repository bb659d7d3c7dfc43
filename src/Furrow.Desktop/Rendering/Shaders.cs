using Raylib_cs;

namespace Furrow.Desktop.Rendering;

/// <summary>The GPU programs (GLSL 330): a lit/unlit textured look for every mesh, and the field ground blend.</summary>
internal sealed class Shaders : IDisposable
{
    private const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        uniform vec4 uvTransform;
        uniform float vertexColours;
        out vec2 fragTexCoord;
        out vec2 fragMaskCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            // Merged meshes carry each part's paint in their vertex colours; a mesh of one part has none (what
            // the GL hands the shader for a missing attribute is not to be trusted), so it is asked for.
            fragColor = mix(vec4(1.0), vertexColor, vertexColours);
            fragMaskCoord = vertexTexCoord;
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Many copies of one mesh and material in one draw: the model matrix comes per instance.
    private const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec4 uvTransform;
        out vec2 fragTexCoord;
        out vec2 fragMaskCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragColor = vec4(1.0);
            fragMaskCoord = vertexTexCoord;
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            // The model's own rotation turns the normal: exact for even scales, close enough for the rest.
            fragNormal = normalize(mat3(instanceTransform) * vertexNormal);
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Lighting = """
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform float lit;
        vec3 shade(vec3 albedo, vec3 n)
        {
            // Two-sided: planes and quads seen from below still get their share of the sun.
            float nl = max(dot(normalize(n), -sunDir), 0.0);
            return mix(albedo, albedo * (ambient + sunColor * nl), lit);
        }
        """;

    private const string LitFragment = "#version 330\n" + Lighting + """
        in vec2 fragTexCoord;
        in vec2 fragMaskCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            finalColor = vec4(shade(albedo.rgb, fragNormal), albedo.a);
        }
        """;

    // texture0 = "_GroundTex", texture1 = "_NewGroundTex", texture2 = "_Splat" as an 8-bit red mask.
    private const string GroundFragment = "#version 330\n" + Lighting + """
        in vec2 fragTexCoord;
        in vec2 fragMaskCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform sampler2D texture1;
        uniform sampler2D texture2;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            float worked = texture(texture2, fragMaskCoord).r;
            vec4 ground = mix(texture(texture0, fragTexCoord), texture(texture1, fragTexCoord), worked) * colDiffuse;
            finalColor = vec4(shade(ground.rgb, fragNormal), ground.a);
        }
        """;

    public Shader Lit { get; private set; }
    public Shader Ground { get; private set; }
    public Shader Instanced { get; private set; }
    public LitLocations InstancedLoc { get; private set; }
    public LitLocations LitLoc { get; private set; }
    public LitLocations GroundLoc { get; private set; }

    public readonly record struct LitLocations(int UvTransform, int SunDir, int SunColor, int Ambient, int LitFlag, int VertexColours);

    public void Load()
    {
        Lit = Raylib.LoadShaderFromMemory(LitVertex, LitFragment);
        Ground = Raylib.LoadShaderFromMemory(LitVertex, GroundFragment);
        Instanced = Raylib.LoadShaderFromMemory(InstancedVertex, LitFragment);
        if (!Raylib.IsShaderValid(Lit) || !Raylib.IsShaderValid(Ground) || !Raylib.IsShaderValid(Instanced))
            throw new InvalidOperationException("the GLSL 330 shaders did not compile");
        LitLoc = Locate(Lit);
        GroundLoc = Locate(Ground);
        InstancedLoc = Locate(Instanced);
        // raylib 5.5 sends per-instance matrices to the attribute found at the model-matrix slot.
        unsafe { Instanced.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Instanced, "instanceTransform"); }
    }

    private static LitLocations Locate(Shader s) => new(
        Raylib.GetShaderLocation(s, "uvTransform"), Raylib.GetShaderLocation(s, "sunDir"), Raylib.GetShaderLocation(s, "sunColor"),
        Raylib.GetShaderLocation(s, "ambient"), Raylib.GetShaderLocation(s, "lit"), Raylib.GetShaderLocation(s, "vertexColours"));

    public void Dispose()
    {
        if (Lit.Id != 0) Raylib.UnloadShader(Lit);
        if (Ground.Id != 0) Raylib.UnloadShader(Ground);
        if (Instanced.Id != 0) Raylib.UnloadShader(Instanced);
        Instanced = default;
        Lit = default;
        Ground = default;
    }
}
