/*
 * Builds five GPU programs from GLSL kept in string constants, and holds their handles and uniform
 * locations for drawing code. Two colour fragment shaders splice in one shared lighting chunk,
 * which runs albedo through ground detail, then sun and shadow, then fog. Load compiles
 * everything, rejects the set if a program is invalid, looks up uniforms, and then points the
 * shadow and detail samplers and the per-instance matrix at the slots raylib reads. It needs a
 * live GL context and has to run before a program or location is used. Dispose frees the programs
 * and empties the handles.
 */
using Raylib_cs;

namespace Furrow.Desktop.Rendering;

/// <summary>
/// The GPU programs (GLSL 330): a lit/unlit textured look for every mesh (alone, instanced, and the field ground
/// blend), each with the sun's shadow, distance fog and the ground's procedural detail; and the depth-only
/// programs of the shadow pass.
/// </summary>
internal sealed class Shaders : IDisposable
{
    /// <summary>
    /// Feeds both the Lit and the Ground program. uvTransform holds a scale in xy and an offset in
    /// zw: with (2, 2, 0.5, 0) the coordinate (0.25, 1) becomes (1, 2). fragMaskCoord keeps the
    /// untransformed coordinate, because the ground's mask spans the mesh once however often its
    /// texture repeats. With vertexColours at 0 the colour comes out white, which leaves the later
    /// multiplication unchanged.
    /// </summary>
    private const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvTransform;
        uniform float vertexColours;
        out vec2 fragTexCoord;
        out vec2 fragMaskCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec3 fragWorld;
        void main()
        {
            // Merged meshes carry each part's paint in their vertex colours; a mesh of one part has none (what
            // the GL hands the shader for a missing attribute is not to be trusted), so it is asked for.
            fragColor = mix(vec4(1.0), vertexColor, vertexColours);
            fragMaskCoord = vertexTexCoord;
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragWorld = vec3(matModel * vec4(vertexPosition, 1.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Many copies of one mesh and material in one draw: the model matrix comes per instance. raylib leaves the
    // instance attribute switched on in the mesh's vertex array after the draw, so every instanced program puts it
    // at one fixed place, clear of the attributes raylib binds (0..7): anywhere else it would take over a texture
    // coordinate or normal of the next program that draws the mesh.
    private const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec4 uvTransform;
        out vec2 fragTexCoord;
        out vec2 fragMaskCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec3 fragWorld;
        void main()
        {
            fragColor = vec4(1.0);
            fragMaskCoord = vertexTexCoord;
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            // The model's own rotation turns the normal: exact for even scales, close enough for the rest.
            fragNormal = normalize(mat3(instanceTransform) * vertexNormal);
            fragWorld = vec3(instanceTransform * vec4(vertexPosition, 1.0));
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Has no version line or main, so it only compiles between Header and a main. sunDir points
    /// the way the light travels, hence the minus in shade. In sunVisibility the slope term stays
    /// below 5, since nl is floored at 0.2 in the division. The grass, asphalt and dirt weights sum
    /// to 1: grey (0.3, 0.3, 0.3) has saturation 0 and is all asphalt, (0.2, 0.4, 0.1) has 0.75 and
    /// is all grass. With fogRange (0.5, 40, 200) and the ground ending 100 m away, fog starts at
    /// 50, is half at 75 and whole at 100.
    /// </summary>
    private const string Lighting = """
        in vec3 fragWorld;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform float lit;
        uniform vec3 viewPos;
        // Fog: colour; the ground's extent (min x, min z, max x, max z); x = where it starts as a share of where
        // it ends, y / z = nearest and furthest end.
        uniform vec3 fogColor;
        uniform vec4 fogRect;
        uniform vec3 fogRange;
        // Shadow: x = on, y = normal offset (m), z = depth bias, w = one texel of the map (uv); shadowSoft: 2 x 2 filter.
        uniform sampler2D shadowMap;
        uniform mat4 lightVP;
        uniform vec4 shadowInfo;
        uniform float shadowSoft;
        // Ground detail: 1 for wide flat things (grass, dirt, roads), chosen by colour.
        uniform sampler2D detailTex;
        uniform float surface;

        float sunVisibility(vec3 n, float nl)
        {
            if (shadowInfo.x < 0.5) return 1.0;
            // Pushed off the surface along its normal, further the more it leans from the sun: a face never
            // shadows itself (no acne), and the offset stays under a texel or two where the sun is high.
            float slope = sqrt(max(1.0 - nl * nl, 0.0)) / max(nl, 0.2);
            vec4 l = lightVP * vec4(fragWorld + n * shadowInfo.y * (1.0 + slope), 1.0);
            vec3 c = l.xyz / l.w * 0.5 + 0.5;
            vec2 edge = abs(c.xy - 0.5) * 2.0;
            float reach = max(edge.x, edge.y);
            if (reach >= 1.0 || c.z >= 1.0) return 1.0;
            float z = c.z - shadowInfo.z * (1.0 + slope);
            float t = shadowInfo.w;
            float seen;
            if (shadowSoft > 0.5)
            {
                // Four texels, weighted as a bilinear tap would be: edges a texel wide instead of steps.
                vec2 f = fract(c.xy / t - 0.5);
        #ifdef GL_ARB_texture_gather
                // One fetch for the four: (left, top), (right, top), (right, bottom), (left, bottom).
                vec4 s = step(vec4(z), textureGather(shadowMap, c.xy));
                seen = mix(mix(s.w, s.z, f.x), mix(s.x, s.y, f.x), f.y);
        #else
                vec2 b = (floor(c.xy / t - 0.5) + 0.5) * t;
                float s00 = step(z, texture(shadowMap, b).r);
                float s10 = step(z, texture(shadowMap, b + vec2(t, 0.0)).r);
                float s01 = step(z, texture(shadowMap, b + vec2(0.0, t)).r);
                float s11 = step(z, texture(shadowMap, b + vec2(t, t)).r);
                seen = mix(mix(s00, s10, f.x), mix(s01, s11, f.x), f.y);
        #endif
            }
            else seen = step(z, texture(shadowMap, c.xy).r);
            // Fades out towards the edge of the map instead of ending on a line.
            return mix(seen, 1.0, smoothstep(0.85, 1.0, reach));
        }

        vec3 groundDetail(vec3 albedo)
        {
            if (surface < 0.5) return albedo;
            vec4 fine = texture(detailTex, fragWorld.xz * 0.29);
            // Broad patches tens of metres across, from waves (cheaper than a second texture read).
            vec2 q = fragWorld.xz;
            float broad = 0.5 + 0.25 * (sin(q.x * 0.071 + sin(q.y * 0.053)) * sin(q.y * 0.067 + 1.3) + sin((q.x - q.y) * 0.031));
            float hi = max(albedo.r, max(albedo.g, albedo.b));
            float lo = min(albedo.r, min(albedo.g, albedo.b));
            float sat = (hi - lo) / max(hi, 0.001);
            float grass = step(albedo.r, albedo.g) * step(albedo.b, albedo.g) * smoothstep(0.12, 0.3, sat);
            float asphalt = (1.0 - grass) * (1.0 - smoothstep(0.08, 0.2, sat));
            float dirt = 1.0 - grass - asphalt;
            float v = grass * mix(0.78, 1.18, fine.r) + dirt * mix(0.72, 1.2, fine.g) + asphalt * mix(0.8, 1.18, fine.b);
            vec3 c = albedo * v * mix(0.86, 1.1, broad);
            // Grass runs a little yellow in its dry patches.
            return c + grass * (broad - 0.5) * vec3(0.06, 0.035, -0.02);
        }

        vec3 shade(vec3 albedo, vec3 n)
        {
            n = normalize(n);
            float nl = max(dot(n, -sunDir), 0.0);
            float vis = nl > 0.0 ? sunVisibility(n, nl) : 1.0;
            return mix(albedo, albedo * (ambient + sunColor * nl * vis), lit);
        }

        vec3 fogged(vec3 c)
        {
            if (fogRange.z <= 0.0) return c;
            vec2 d = fragWorld.xz - viewPos.xz;
            float h = length(d);
            vec2 dir = d / max(h, 0.0001);
            // How far the ground reaches this way: the fog is whole there, so its edge never shows against the sky.
            vec2 reach = vec2(1e9);
            if (dir.x > 0.0001) reach.x = (fogRect.z - viewPos.x) / dir.x; else if (dir.x < -0.0001) reach.x = (fogRect.x - viewPos.x) / dir.x;
            if (dir.y > 0.0001) reach.y = (fogRect.w - viewPos.z) / dir.y; else if (dir.y < -0.0001) reach.y = (fogRect.y - viewPos.z) / dir.y;
            float end = clamp(min(reach.x, reach.y), fogRange.y, fogRange.z);
            return mix(c, fogColor, smoothstep(end * fogRange.x, end, h));
        }
        """;

    /// <summary>
    /// GLSL wants the version line first and extension lines ahead of other code, so this leads
    /// each colour fragment shader. "enable" lets a driver without the extension carry on; the
    /// macro is then undefined and the #ifdef in Lighting takes the four separate reads. The
    /// closing newline keeps Lighting's first declaration off the directive's line.
    /// </summary>
    private const string Header = "#version 330\n#extension GL_ARB_texture_gather : enable\n";

    /// <summary>
    /// Linked with both LitVertex and InstancedVertex, so those two must go on writing the outputs
    /// read here, with the same names and types. Detail changes the albedo before light is applied,
    /// and fog comes last so that the sun does not tint the fog colour. Alpha skips all three
    /// steps.
    /// </summary>
    private const string LitFragment = Header + Lighting + """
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
            finalColor = vec4(fogged(shade(groundDetail(albedo.rgb), fragNormal)), albedo.a);
        }
        """;

    // texture0 = "_GroundTex", texture1 = "_NewGroundTex", texture2 = "_Splat" as an 8-bit red mask (clamped).
    // The mask is read as four bilinear taps half a texel apart and cut at one half, one pixel soft: the strip's
    // edge follows the brush's discs instead of the mask's texel steps, and it never reaches past the mesh.
    private const string GroundFragment = Header + Lighting + """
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
            vec2 t = 1.0 / vec2(textureSize(texture2, 0));
            vec2 uv = clamp(fragMaskCoord, vec2(0.0), vec2(1.0));
            float m = 0.25 * (texture(texture2, uv + vec2(-0.5, -0.5) * t).r + texture(texture2, uv + vec2(0.5, -0.5) * t).r
                + texture(texture2, uv + vec2(-0.5, 0.5) * t).r + texture(texture2, uv + vec2(0.5, 0.5) * t).r);
            float w = clamp(fwidth(m) * 0.75, 0.004, 0.35);
            float worked = smoothstep(0.5 - w, 0.5 + w, m);
            vec4 ground = mix(texture(texture0, fragTexCoord), texture(texture1, fragTexCoord), worked) * colDiffuse;
            finalColor = vec4(fogged(shade(groundDetail(ground.rgb), fragNormal)), ground.a);
        }
        """;

    /// <summary>
    /// Reads the position alone, since the shadow pass needs no normals, texture coordinates or
    /// paint.
    /// </summary>
    private const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    /// <summary>
    /// The matrix attribute has to stay at location 10, as in InstancedVertex: the same mesh vertex
    /// arrays are drawn by both programs. A mat4 fills four locations, so it occupies 10 to 13.
    /// </summary>
    private const string DepthInstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0); }
        """;

    /// <summary>
    /// The depth value comes from gl_Position, not from this output. ShadowMap's framebuffer has
    /// only a depth attachment, so the white written here lands nowhere.
    /// </summary>
    private const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    /// <summary>
    /// Like the other four handles, this has Id 0 until Load and again after Dispose. Shader is a
    /// struct, but its Locs is a pointer, so copies of a handle share one location table.
    /// </summary>
    public Shader Lit { get; private set; }
    public Shader Ground { get; private set; }
    /// <summary>
    /// Writes white as its vertex colour, so paint stored in a mesh's vertex colours does not show
    /// through this program.
    /// </summary>
    public Shader Instanced { get; private set; }
    public Shader Depth { get; private set; }
    public Shader DepthInstanced { get; private set; }
    /// <summary>
    /// Null until Load has succeeded. VertexColours is -1 in this one, because InstancedVertex
    /// declares no such uniform; raylib ignores a value set at -1.
    /// </summary>
    public Locations InstancedLoc { get; private set; } = null!;
    public Locations LitLoc { get; private set; } = null!;
    /// <summary>
    /// VertexColours may be -1 here too: GroundFragment never reads fragColor, so the linker is
    /// free to drop the uniform behind it.
    /// </summary>
    public Locations GroundLoc { get; private set; } = null!;

    /// <summary>The three programs that draw the world's colours, with their uniform locations.</summary>
    public (Shader Shader, Locations Loc)[] Shading { get; private set; } = [];

    /// <summary>Uniform locations of one colour program.</summary>
    public sealed record Locations(int UvTransform, int SunDir, int SunColor, int Ambient, int LitFlag, int VertexColours,
        int ViewPos, int FogColor, int FogRect, int FogRange, int LightVP, int ShadowInfo, int ShadowSoft, int Surface);

    /// <summary>The material map slot the shadow map is bound in (its sampler is pointed there).</summary>
    public const MaterialMapIndex ShadowSlot = MaterialMapIndex.Occlusion;

    /// <summary>The material map slot of the ground's detail texture.</summary>
    public const MaterialMapIndex DetailSlot = MaterialMapIndex.Roughness;

    /// <summary>
    /// Handles go straight into the properties as they are created, so if this throws, Dispose can
    /// still release those that were made.
    /// </summary>
    public void Load()
    {
        Lit = Raylib.LoadShaderFromMemory(LitVertex, LitFragment);
        Ground = Raylib.LoadShaderFromMemory(LitVertex, GroundFragment);
        Instanced = Raylib.LoadShaderFromMemory(InstancedVertex, LitFragment);
        Depth = Raylib.LoadShaderFromMemory(DepthVertex, DepthFragment);
        DepthInstanced = Raylib.LoadShaderFromMemory(DepthInstancedVertex, DepthFragment);
        // Checked before any lookup, so the location tables written through pointers below belong
        // to programs raylib reports as valid. One invalid program rejects all five.
        if (!Raylib.IsShaderValid(Lit) || !Raylib.IsShaderValid(Ground) || !Raylib.IsShaderValid(Instanced)
            || !Raylib.IsShaderValid(Depth) || !Raylib.IsShaderValid(DepthInstanced))
            throw new InvalidOperationException("the GLSL 330 shaders did not compile");
        LitLoc = Locate(Lit);
        GroundLoc = Locate(Ground);
        InstancedLoc = Locate(Instanced);
        // The depth programs are left out because they declare none of the lighting, fog or shadow
        // uniforms.
        Shading = [(Lit, LitLoc), (Ground, GroundLoc), (Instanced, InstancedLoc)];
        unsafe
        {
            // Each s is a copy of the struct, yet the writes reach Lit, Ground and Instanced
            // because they go through the shared Locs pointer.
            foreach (var (s, _) in Shading)
            {
                // When raylib draws a mesh it binds material map i to texture unit i and sends i
                // to the sampler found at Locs[MapDiffuse + i]. Occlusion is map 4, so this fills
                // entry 15 + 4 = 19. Without it the sampler would stay on unit 0 and read the
                // diffuse texture as depth.
                s.Locs[(int)ShaderLocationIndex.MapDiffuse + (int)ShadowSlot] = Raylib.GetShaderLocation(s, "shadowMap");
                // Roughness is map 3, clear of maps 0 to 2, where raylib puts texture0, texture1
                // and texture2 of the ground program.
                s.Locs[(int)ShaderLocationIndex.MapDiffuse + (int)DetailSlot] = Raylib.GetShaderLocation(s, "detailTex");
            }
            // raylib 5.5 sends per-instance matrices to the attribute found at the model-matrix slot.
            Instanced.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Instanced, "instanceTransform");
            // Set apart from the loop above because DepthInstanced is not in Shading. Without it,
            // instanced casters would not receive their matrices.
            DepthInstanced.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(DepthInstanced, "instanceTransform");
        }
    }

    private static Locations Locate(Shader s)
    {
        // A name that is missing, misspelt or optimised away gives -1 rather than an error, so a
        // renamed uniform fails silently.
        int L(string name) => Raylib.GetShaderLocation(s, name);
        // Arguments are matched to the record by position and are all ints, so a swapped pair
        // would still compile. Keep this order in step with Locations.
        return new(L("uvTransform"), L("sunDir"), L("sunColor"), L("ambient"), L("lit"), L("vertexColours"),
            L("viewPos"), L("fogColor"), L("fogRect"), L("fogRange"), L("lightVP"), L("shadowInfo"), L("shadowSoft"), L("surface"));
    }

    /// <summary>
    /// Needs the GL context still open, since unloading makes GL calls.
    /// </summary>
    public void Dispose()
    {
        // Id 0 marks a program never loaded or already released, which makes a second call, or one
        // before Load, do nothing.
        foreach (var s in new[] { Lit, Ground, Instanced, Depth, DepthInstanced })
            if (s.Id != 0) Raylib.UnloadShader(s);
        Lit = Ground = Instanced = Depth = DepthInstanced = default;
        // The tuples hold handle copies whose Locs tables have just been freed, so they must go as
        // well.
        Shading = [];
    }
}
