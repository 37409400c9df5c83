namespace Morvane.Desktop;

/// <summary>
/// GLSL 330 sources. Lighting and fog are computed per vertex: software GL pays per fragment, and the
/// low-poly scenery reads well with smooth vertex lighting.
/// </summary>
internal static class Shaders
{
    /// <summary>
    /// The lit vertex stage for one shading mode (0 lit, 1 unlit, 2 foliage, 3 water, 4 skin). Each mode is its
    /// own program: software GL runs both sides of a branch, so a mode switch inside one shader costs every vertex.
    /// </summary>
    public static string LitVertex(int mode) => "#version 330\n#define MODE " + mode + "\n" + """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 viewPos;
        uniform vec4 fogParams;   // start, end, density, mode (0 off, 1 linear, 2 exp, 3 exp2)
        uniform vec4 emission;
        uniform vec4 shading;     // unused, use vertex colour, texture scale, time
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out float fragFog;
        void main() {
            vec3 p = vertexPosition;
        #if MODE == 2
            // Sway grows towards the top of the texture (v = 0), so roots stay put.
            float h = clamp(1.0 - vertexTexCoord.y, 0.0, 1.0);
            float s = sin(shading.w * 1.6 + p.x * 0.35 + p.z * 0.27) * 0.08 * h;
            p.xz += vec2(s, s * 0.6);
        #endif
            vec4 vc = shading.y > 0.5 ? vertexColor : vec4(1.0);
            vec4 albedo = colDiffuse * vc;
        #if MODE == 1
            vec3 lit = albedo.rgb;
        #else
            vec3 n = normalize(mat3(matNormal) * vertexNormal);
            float nl = dot(n, -sunDir);
        #if MODE == 2
            float diffuse = abs(nl) * 0.85 + 0.15;
        #elif MODE == 4
            float diffuse = max((nl + 0.45) / 1.45, 0.0);
        #else
            float diffuse = max(nl, 0.0);
        #endif
            vec3 lit = albedo.rgb * (mix(ambientGround, ambientSky, n.y * 0.5 + 0.5) + sunColor * diffuse);
        #if MODE == 3
            vec3 world = (matModel * vec4(p, 1.0)).xyz;
            vec3 hlf = normalize(normalize(viewPos - world) - sunDir);
            lit += sunColor * pow(max(dot(n, hlf), 0.0), 60.0) * 0.6;
        #endif
        #endif
            fragColor = vec4(lit + emission.rgb, albedo.a);
            fragTexCoord = vertexTexCoord * shading.z;
            gl_Position = mvp * vec4(p, 1.0);
            // Fog by view depth (the clip w of a perspective view): no world position needed.
            float d = gl_Position.w;
            float f = 1.0;
            if (fogParams.w > 2.5) { float e = fogParams.z * d; f = exp(-e * e); }
            else if (fogParams.w > 1.5) f = exp(-fogParams.z * d);
            else if (fogParams.w > 0.5) f = clamp((fogParams.y - d) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0);
            fragFog = f;
        }
        """;

    /// <summary>The lit fragment stage; only the cut-out variant discards (discard costs software GL its early depth test).</summary>
    public static string LitFragment(bool cutout) => """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in float fragFog;
        uniform sampler2D texture0;
        uniform vec3 fogColor;
        uniform float alphaCutoff;
        out vec4 finalColor;
        void main() {
            vec4 c = texture(texture0, fragTexCoord) * fragColor;
        """ + (cutout ? "    if (c.a < alphaCutoff) discard;\n" : "") + """
            finalColor = vec4(mix(fogColor, c.rgb, fragFog), c.a);
        }
        """;

    /// <summary>The sky's gradient, worked out per vertex of a dense dome (the fragments only pass it on: the sky
    /// covers half the screen, and software GL pays per pixel). The sun is a billboard drawn over it.</summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 skyBottom;
        out vec3 skyColor;
        void main() {
            float y = normalize(vertexPosition).y;
            skyColor = y >= 0.0 ? mix(skyHorizon, skyTop, pow(min(y * 1.15, 1.0), 0.55)) : mix(skyHorizon, skyBottom, min(-y * 4.0, 1.0));
            // Pinned to the far plane: drawn after the scene, it fills only what nothing covered.
            vec4 p = mvp * vec4(vertexPosition, 1.0);
            gl_Position = p.xyww;
        }
        """;

    public const string SkyFragment = """
        #version 330
        in vec3 skyColor;
        out vec4 finalColor;
        void main() { finalColor = vec4(skyColor, 1.0); }
        """;

    /// <summary>Flat colour; pushes vertices out along the normal by a width in pixels (for the outline rim).</summary>
    public const string OutlineVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 matView;
        uniform mat4 matProjection;
        uniform vec3 viewPos;
        uniform vec2 outlineWidth; // world units per pixel at distance 1, pixels
        void main() {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            vec3 n = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            float d = length(world.xyz - viewPos);
            world.xyz += n * outlineWidth.x * outlineWidth.y * d;
            gl_Position = matProjection * matView * world;
        }
        """;

    /// <summary>X-ray: world position and normal for a rim-lit, see-through fill (bones and organs read round).</summary>
    public const string XrayVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 mvp;
        out vec3 fragWorld;
        out vec3 fragNormal;
        void main() {
            fragWorld = (matModel * vec4(vertexPosition, 1.0)).xyz;
            fragNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>The colour thin where a surface faces the eye and dense at its rim, as a radiograph shows a bone.</summary>
    public const string XrayFragment = """
        #version 330
        in vec3 fragWorld;
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        out vec4 finalColor;
        void main() {
            vec3 v = normalize(viewPos - fragWorld);
            float rim = 1.0 - abs(dot(normalize(fragNormal), v));
            float k = 0.35 + 0.65 * pow(rim, 1.6);
            finalColor = vec4(colDiffuse.rgb * (0.75 + 0.5 * k), colDiffuse.a * k);
        }
        """;

    public const string FlatFragment = """
        #version 330
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main() { finalColor = colDiffuse; }
        """;
}
