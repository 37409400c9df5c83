namespace Morvane.Desktop;

/// <summary>
/// GLSL 330 sources. Lighting and fog are computed per vertex: software GL pays per fragment, and the
/// low-poly scenery reads well with smooth vertex lighting.
/// </summary>
internal static class Shaders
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
        uniform vec4 colDiffuse;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 viewPos;
        uniform vec4 fogParams;   // start, end, density, mode (0 off, 1 linear, 2 exp, 3 exp2)
        uniform vec4 emission;
        uniform vec4 shading;     // mode (0 lit, 1 unlit, 2 foliage, 3 water, 4 skin), use vertex colour, texture scale, time
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out float fragFog;
        void main() {
            vec3 p = vertexPosition;
            int mode = int(shading.x + 0.5);
            float t = shading.w;
            vec4 world = matModel * vec4(p, 1.0);
            if (mode == 2) {
                // Sway grows towards the top of the texture (v = 0), so roots stay put.
                float h = clamp(1.0 - vertexTexCoord.y, 0.0, 1.0);
                float s = sin(t * 1.6 + world.x * 0.35 + world.z * 0.27) * 0.08 * h;
                p.xz += vec2(s, s * 0.6);
                world = matModel * vec4(p, 1.0);
            }
            vec3 n = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            vec4 vc = shading.y > 0.5 ? vertexColor : vec4(1.0);
            vec4 albedo = colDiffuse * vc;
            vec3 lit;
            if (mode == 1) {
                lit = albedo.rgb;
            } else {
                float nl = dot(n, -sunDir);
                float diffuse = (mode == 2) ? abs(nl) * 0.85 + 0.15 : (mode == 4 ? max((nl + 0.45) / 1.45, 0.0) : max(nl, 0.0));
                vec3 amb = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
                lit = albedo.rgb * (amb + sunColor * diffuse);
                if (mode == 3) {
                    vec3 v = normalize(viewPos - world.xyz);
                    vec3 hlf = normalize(v - sunDir);
                    lit += sunColor * pow(max(dot(n, hlf), 0.0), 60.0) * 0.6;
                }
            }
            lit += emission.rgb;
            fragColor = vec4(lit, albedo.a);
            fragTexCoord = vertexTexCoord * shading.z;
            float d = length(world.xyz - viewPos);
            int fm = int(fogParams.w + 0.5);
            float f = 1.0;
            if (fm == 1) f = clamp((fogParams.y - d) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0);
            else if (fm == 2) f = exp(-fogParams.z * d);
            else if (fm == 3) { float e = fogParams.z * d; f = exp(-e * e); }
            fragFog = f;
            gl_Position = mvp * vec4(p, 1.0);
        }
        """;

    public const string LitFragment = """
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
            if (c.a < alphaCutoff) discard;
            finalColor = vec4(mix(fogColor, c.rgb, fragFog), c.a);
        }
        """;

    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        out vec3 dir;
        void main() {
            dir = vertexPosition;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string SkyFragment = """
        #version 330
        in vec3 dir;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 skyBottom;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec2 sunShape; // cos of disc radius, glow strength
        out vec4 finalColor;
        void main() {
            vec3 d = normalize(dir);
            float y = d.y;
            vec3 c = y >= 0.0 ? mix(skyHorizon, skyTop, pow(min(y * 1.15, 1.0), 0.55)) : mix(skyHorizon, skyBottom, min(-y * 4.0, 1.0));
            float s = dot(d, -sunDir);
            if (sunShape.x < 1.0) {
                c += sunColor * pow(max(s, 0.0), 24.0) * 0.28 * sunShape.y;
                c = mix(c, vec3(1.0, 0.98, 0.9), smoothstep(sunShape.x - 0.00025, sunShape.x, s));
            }
            finalColor = vec4(c, 1.0);
        }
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

    public const string FlatFragment = """
        #version 330
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main() { finalColor = colDiffuse; }
        """;
}
