namespace Morvane.Desktop;

/// <summary>
/// GLSL 330 sources. Lighting and fog are computed per vertex: software GL shades vertices on one thread, so
/// the per-pixel work is kept to a few texture reads where it pays (terrain detail, sky).
/// </summary>
internal static class Shaders
{
    /// <summary>
    /// The lit vertex stage for one shading mode (0 lit, 1 unlit, 2 foliage, 3 water, 4 skin, 5 terrain, 6 instanced
    /// cover). Each mode is its own program: software GL runs both sides of a branch, so a mode switch inside one
    /// shader costs every vertex.
    /// </summary>
    public static string LitVertex(int mode, int shadowTaps = 0) => "#version 330\n#define MODE " + mode + "\n#define SHADOW " + shadowTaps + "\n" + """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        #if MODE == 6
        layout(location = 10) in mat4 instanceTransform;
        #endif
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 viewPos;
        uniform vec3 skyTopRefl;
        uniform vec3 skyHorizonRefl;
        uniform vec4 fogParams;   // start, end, density, mode (0 off, 1 linear, 2 exp, 3 exp2)
        uniform vec4 emission;
        uniform vec4 shading;     // mode, use vertex colour, texture scale, time
        uniform vec4 coverParams; // fade start, fade end, hidden within (a scope's near field), unused
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out float fragFog;
        #if MODE == 5
        uniform sampler2D texture1;
        out vec3 fragWorld;
        out float fragPatch;
        #endif
        #if MODE == 5 || SHADOW > 0
        out vec3 fragSun;
        #endif
        #if SHADOW > 0
        uniform mat4 lightVP;
        uniform vec4 shadowParams; // normal offset (m), depth bias, filter offset, unused
        out vec3 fragShadow;
        #endif
        void main() {
            vec3 p = vertexPosition;
        #if MODE == 6
            mat4 model = instanceTransform;
            // The spare fourth row carries the copy's tint.
            vec3 tint = vec3(model[0].w, model[1].w, model[2].w);
            tint = dot(tint, vec3(1.0)) > 0.0 ? tint : vec3(1.0);
            model[0].w = 0.0; model[1].w = 0.0; model[2].w = 0.0;
            vec3 origin = model[3].xyz;
            // Cover shrinks into the ground towards its fade distance instead of popping out.
            float dist = distance(origin, viewPos);
            float fade = 1.0 - clamp((dist - coverParams.x) / max(coverParams.y - coverParams.x, 0.01), 0.0, 1.0);
            // Through a scope the blades at the shooter's feet would fill the lens: they step aside.
            fade *= mix(1.0, smoothstep(coverParams.z * 0.6, coverParams.z, dist), step(0.001, coverParams.z));
            p *= fade;
        #else
            mat4 model = matModel;
        #endif
        #if MODE == 2 || MODE == 6
            // A shared wind: sway grows towards the top of the card (v = 0), so roots stay put.
            float h = clamp(1.0 - vertexTexCoord.y, 0.0, 1.0);
            vec3 wp = (model * vec4(p, 1.0)).xyz;
            float gust = sin(shading.w * 0.7 + wp.x * 0.05) * 0.5 + 0.5;
            float s = sin(shading.w * 1.9 + wp.x * 0.35 + wp.z * 0.27) * (0.05 + 0.07 * gust) * h;
            p.xz += vec2(s, s * 0.6);
        #endif
            vec4 vc = shading.y > 0.5 ? vertexColor : vec4(1.0);
            vec4 albedo = colDiffuse * vc;
        #if MODE == 6
            albedo.rgb *= tint;
        #endif
            vec3 world = (model * vec4(p, 1.0)).xyz;
        #if MODE == 1
            vec3 lit = albedo.rgb;
        #else
        #if MODE == 6
            vec3 n = normalize(mat3(model) * vertexNormal);
        #else
            vec3 n = normalize(mat3(matNormal) * vertexNormal);
        #endif
            float nl = dot(n, -sunDir);
        #if MODE == 2 || MODE == 6
            float diffuse = abs(nl) * 0.7 + 0.25;
        #elif MODE == 4
            float diffuse = max((nl + 0.45) / 1.45, 0.0);
        #else
            float diffuse = max(nl, 0.0);
        #endif
            // Hemisphere ambient: cool sky from above, warm bounce from the ground.
            vec3 amb = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
        #if MODE == 5
            vec3 lit = albedo.rgb * amb;
            fragSun = albedo.rgb * sunColor * diffuse;
            fragWorld = world;
            // The broad patches (tens of metres across) are read per vertex; only the fine grain is per pixel.
            fragPatch = textureLod(texture1, world.xz * 0.023 + 0.37, 0.0).g;
        #elif SHADOW > 0
            // The sun's share goes separately, so the shadow map can take it away per pixel.
            vec3 lit = albedo.rgb * amb;
            fragSun = albedo.rgb * sunColor * diffuse;
        #else
            vec3 lit = albedo.rgb * (amb + sunColor * diffuse);
        #endif
        #if SHADOW > 0
            // Looked up a little off the surface, along its normal, so a face does not shadow itself.
            fragShadow = (lightVP * vec4(world + n * shadowParams.x, 1.0)).xyz * 0.5 + 0.5;
        #endif
            vec3 toEye = normalize(viewPos - world);
        #if MODE == 4
            // A faint rim catches the outline against the ground.
            float rim = pow(1.0 - max(dot(n, toEye), 0.0), 3.0);
            lit += (sunColor * 0.35 + ambientSky * 0.4) * rim * 0.55;
        #endif
        #if MODE == 3
            // The sky in the water: more of it at grazing angles.
            vec3 r = reflect(-toEye, n);
            vec3 sky = mix(skyHorizonRefl, skyTopRefl, clamp(r.y * 1.6, 0.0, 1.0));
            float fres = 0.25 + 0.7 * pow(1.0 - max(dot(n, toEye), 0.0), 4.0);
            lit = mix(lit, sky, fres);
            vec3 hlf = normalize(toEye - sunDir);
            lit += sunColor * pow(max(dot(n, hlf), 0.0), 80.0) * 0.8;
            albedo.a = mix(albedo.a, 1.0, fres * 0.6);
        #endif
        #endif
            fragColor = vec4(lit + emission.rgb, albedo.a);
            fragTexCoord = vertexTexCoord * shading.z;
        #if MODE == 6
            gl_Position = mvp * vec4(world, 1.0);
        #else
            gl_Position = mvp * vec4(p, 1.0);
        #endif
            // Fog by view depth (the clip w of a perspective view). The linear ramp is eased in, so hunting range
            // keeps its contrast, and capped, so far ridges go blue-grey instead of vanishing.
            float d = gl_Position.w;
            float f = 1.0;
            if (fogParams.w > 2.5) { float e = fogParams.z * d; f = exp(-e * e); }
            else if (fogParams.w > 1.5) f = exp(-fogParams.z * d);
            else if (fogParams.w > 0.5) {
                float t = clamp((d - fogParams.x) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0);
                f = 1.0 - t * t * (0.35 + 0.55 * t);
            }
            fragFog = f;
        }
        """;

    /// <summary>
    /// The lit fragment stage; only the cut-out variant discards (discard costs software GL its early depth
    /// test). The terrain adds its detail here: a tiling noise breaks up the palette per pixel, and the baked
    /// ground map (shadows of trees and rocks, contact darkening, wet banks, trails) shades the sun's share.
    /// </summary>
    /// <summary>Depth only, for the sun's shadow map.</summary>
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    public const string DepthFragment = """
        #version 330
        void main() { }
        """;

    public static string LitFragment(int mode, bool cutout, int shadowTaps = 0) => "#version 330\n#define MODE " + mode + "\n#define SHADOW " + shadowTaps + "\n" + """
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in float fragFog;
        #if MODE == 5
        in vec3 fragWorld;
        in float fragPatch;
        uniform sampler2D texture1;
        #endif
        #if MODE == 5 || SHADOW > 0
        in vec3 fragSun;
        #endif
        uniform sampler2D texture0;
        uniform vec3 fogColor;
        uniform float alphaCutoff;
        uniform vec4 shading;
        out vec4 finalColor;
        #if SHADOW > 0
        in vec3 fragShadow;
        uniform sampler2DShadow texture2;
        uniform vec4 shadowParams;
        // The sun's share left at this pixel: each read blends the compare of 2x2 texels; the soft variant takes
        // four such reads around the point. Fades out towards the map's edge, so its end draws no line.
        float SunLeft() {
            vec3 p = vec3(fragShadow.xy, fragShadow.z - shadowParams.y);
        #if SHADOW == 1
            float lit = texture(texture2, p);
        #else
            float o = shadowParams.z;
            float lit = (texture(texture2, p + vec3(-o, -o * 0.5, 0.0)) + texture(texture2, p + vec3(o, o * 0.5, 0.0))
                       + texture(texture2, p + vec3(o * 0.5, -o, 0.0)) + texture(texture2, p + vec3(-o * 0.5, o, 0.0))) * 0.25;
        #endif
            vec2 e = abs(fragShadow.xy - 0.5) * 2.0;
            float fade = clamp((1.0 - max(e.x, e.y)) * 10.0, 0.0, 1.0) * step(fragShadow.z, 1.0);
            return mix(1.0, lit, fade);
        }
        #endif
        void main() {
        #if MODE == 5
            vec2 w = fragWorld.xz;
            vec4 g = texture(texture0, w * shading.z + 0.5);
            vec4 d1 = texture(texture1, w * 0.11);
            float grain = 0.8 + 0.2 * (d1.r + fragPatch);
        #if SHADOW > 0
            vec3 base = fragColor.rgb * g.g + fragSun * (g.r * SunLeft());
        #else
            vec3 base = fragColor.rgb * g.g + fragSun * g.r;
        #endif
            // Trails and wet banks: darker, browner soil.
            vec3 soil = base * vec3(0.78, 0.7, 0.6);
            base = mix(base, soil, g.b * (0.7 + 0.3 * d1.b));
            vec4 c = vec4(base * grain, 1.0);
        #elif SHADOW > 0
            vec4 c = texture(texture0, fragTexCoord) * vec4(fragColor.rgb + fragSun * SunLeft(), fragColor.a);
        #elif MODE == 6
            // Cover is never textured, and it fills the bottom of the view: no read of the white texel.
            vec4 c = fragColor;
        #else
            vec4 c = texture(texture0, fragTexCoord) * fragColor;
        #endif
        """ + (cutout ? "\n    if (c.a < alphaCutoff) discard;\n" : "\n") + """
            finalColor = vec4(mix(fogColor, c.rgb, fragFog), c.a);
        }
        """;

    /// <summary>The sky's gradient, worked out per vertex of a dense dome; the fragments add the sun's glow and
    /// clouds from the tiling noise (the sky covers half the screen, so it is kept to two texture reads).</summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 skyBottom;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec4 clouds; // cover, brightness, time, unused
        out vec3 skyColor;
        out vec3 skyDir;
        out vec3 cloudColor;
        out vec3 cloudUv; // uv, then the deck's fade towards the horizon
        void main() {
            vec3 dir = normalize(vertexPosition);
            float y = dir.y;
            skyColor = y >= 0.0 ? mix(skyHorizon, skyTop, pow(min(y * 1.15, 1.0), 0.55)) : mix(skyHorizon, skyBottom, min(-y * 4.0, 1.0));
            // The broad glow round the sun and the clouds' light vary slowly over the dome: worked out here.
            float sd = max(dot(dir, -sunDir), 0.0);
            skyColor += sunColor * (pow(sd, 8.0) * 0.22);
            cloudColor = mix(skyColor * 0.92 + vec3(0.06), sunColor * clouds.y, 0.35 + 0.4 * sd);
            // A cloud deck: the direction projected onto a plane high above, drifting.
            float up = max(y, 0.0);
            cloudUv = vec3(dir.xz / (up + 0.15) * 0.07 + vec2(clouds.z * 0.002, clouds.z * 0.0008), smoothstep(0.0, 0.18, y) * 0.85);
            skyDir = dir;
            // Pinned to the far plane: drawn after the scene, it fills only what nothing covered.
            vec4 p = mvp * vec4(vertexPosition, 1.0);
            gl_Position = p.xyww;
        }
        """;

    /// <summary>Per pixel: the sun's tight halo and one read of the noise for the clouds (the sky is half the screen).</summary>
    public const string SkyFragment = """
        #version 330
        in vec3 skyColor;
        in vec3 skyDir;
        in vec3 cloudColor;
        in vec3 cloudUv;
        uniform sampler2D texture0;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec4 clouds;
        out vec4 finalColor;
        void main() {
            // The dome is dense enough that the interpolated direction needs no normalising for the halo.
            float sd = max(dot(skyDir, -sunDir), 0.0);
            float s2 = sd * sd, s4 = s2 * s2, s8 = s4 * s4, s16 = s8 * s8, s32 = s16 * s16;
            vec3 c = skyColor + sunColor * (s32 * s32 * 0.35);
            // One read: the red channel gives the billows, the green (finer noise) breaks their edges.
            vec4 t = texture(texture0, cloudUv.xy);
            float n = t.r * 0.7 + t.g * 0.3;
            float a = clamp((n - 1.0 + clouds.x) * (1.0 / 0.28), 0.0, 1.0);
            finalColor = vec4(mix(c, cloudColor, a * a * (3.0 - 2.0 * a) * cloudUv.z), 1.0);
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
