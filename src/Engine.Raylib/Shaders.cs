/*
 * Holds the renderer's GLSL sources and compiles them into the programs a camera's settings call
 * for. ShaderSources joins constant pieces of text into whole sources, and ShaderSet compiles them
 * in its constructor, inserting #define lines to build the lit, unlit and sky variants.
 * SceneVariant reduces fog and shadow settings to enum values; their numbers and the texture flag
 * go through Index to give the array slot, both when the constructor fills the arrays and when Lit
 * or Unlit looks one up. ShaderProgram keeps locations and last-sent values per program, because
 * GL stores uniform values in each program separately. The window's GL context must exist from
 * construction until Dispose has run.
 */
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Stuntfield.Engine.Raylib;

/// <summary>One compiled GLSL program and the uniform locations the renderer sets.</summary>
internal sealed class ShaderProgram : IDisposable
{
    public readonly Shader shader;
    /// <summary>
    /// A location is -1 when the program has no active uniform of that name, which is normal here:
    /// one field list serves every program, and the depth program has only mvp. GL silently ignores
    /// a value sent to location -1, so shared setup code can set a uniform without asking which
    /// program it has.
    /// </summary>
    public readonly int mvp, model, normalMatrix, lightVP, uvST, colDiffuse, emission, texture0, shadowMap,
        sunDir, sunColor, ambientSky, ambientGround, camPos, fogColor, fogParams, shadowParams, doubleSided,
        time, waveScale, waveOffset, horizon, ground, sunSize, center, intensity, skyZenith, texelSize, stars, planetDir, planetColor;
    /// <summary>Frame on which the per-camera uniforms were last set, so they are set once per camera.</summary>
    public int cameraStamp = -1;
    /// <summary>The per-material values last uploaded: uniforms keep their values, so equal ones are not sent again.</summary>
    public Vector4 lastUvST = new(float.NaN), lastColor = new(float.NaN), lastEmission = new(float.NaN);
    public bool samplersBound;

    /// <summary>
    /// Needs a live GL context. A null vertex source makes raylib use its default vertex shader,
    /// which supplies the fragTexCoord and fragColor that the full-screen fragment sources read.
    /// </summary>
    public ShaderProgram(string? vs, string fs)
    {
        shader = RL.LoadShaderFromMemory(vs, fs);
        if (shader.Id == 0) throw new InvalidOperationException("a renderer shader failed to compile");
        int L(string n) => RL.GetShaderLocation(shader, n);
        // The strings must match the GLSL declarations exactly, and several differ from their
        // field names, such as model for matModel, horizon for horizonColor and skyZenith for
        // zenithColor. A misspelt name raises no error: it yields -1 and the uniform keeps GL's
        // initial zero.
        mvp = L("mvp"); model = L("matModel"); normalMatrix = L("matNormal"); lightVP = L("lightVP"); uvST = L("uvST");
        colDiffuse = L("colDiffuse"); emission = L("emission"); texture0 = L("texture0"); shadowMap = L("shadowMap");
        sunDir = L("sunDir"); sunColor = L("sunColor"); ambientSky = L("ambientSky"); ambientGround = L("ambientGround");
        camPos = L("camPos"); fogColor = L("fogColor"); fogParams = L("fogParams"); shadowParams = L("shadowParams");
        doubleSided = L("doubleSided"); time = L("time"); waveScale = L("waveScale"); waveOffset = L("waveOffset");
        horizon = L("horizonColor"); ground = L("groundColor"); sunSize = L("sunSize"); center = L("center");
        intensity = L("intensity"); skyZenith = L("zenithColor"); texelSize = L("texelSize");
        stars = L("stars"); planetDir = L("planetDir"); planetColor = L("planetColor");
    }

    /// <summary>
    /// Has no guard against a second call, so the owner must dispose each program once, while the
    /// GL context is still alive.
    /// </summary>
    public void Dispose() => RL.UnloadShader(shader);
}

/// <summary>The renderer's GLSL 330 sources.</summary>
internal static class ShaderSources
{
    /// <summary>raylib's attribute names (bound to its fixed locations) and the matrices every scene shader takes.</summary>
    const string VertexInputs = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        """;

    /// <summary>
    /// The sun direction points the way the light travels, so it is negated to get the cosine: a
    /// normal facing straight back at the sun gives 1, one facing away gives -1. The negative range
    /// is passed on unclamped because the lit fragment shader may flip the sign for double-sided
    /// materials. In uvST, xy scales the texture coordinates and zw shifts them: (2, 2, 0.5, 0)
    /// takes u = 0.25 to 1.0.
    /// </summary>
    const string SceneVertex = VertexInputs + """
        uniform mat4 matNormal;
        uniform mat4 lightVP;
        uniform vec4 uvST;
        uniform vec4 shadowParams;
        uniform vec3 sunDir;
        out vec3 fragPos;
        out vec2 fragShade;
        out vec2 fragUV;
        out vec4 fragColor;
        out vec4 fragLight;
        void main() {
            vec4 wp = matModel * vec4(vertexPosition, 1.0);
            fragPos = wp.xyz;
            vec3 n = normalize(mat3(matNormal) * vertexNormal);
            // Both lighting terms are linear in the normal, so they are interpolated instead of the normal (exact on
            // the flat faces that make up most of the scenery): the sun's cosine and the normal's height.
            fragShade = vec2(dot(n, -sunDir), n.y);
            fragUV = vertexTexCoord * uvST.xy + uvST.zw;
            fragColor = vertexColor;
            // Offsetting along the normal by about a shadow texel keeps lit faces free of acne.
            fragLight = lightVP * vec4(wp.xyz + n * shadowParams.z * 1.5, 1.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Fog by distance from the camera: fogParams holds start, end, density and mode, and mode is
    /// tested at halves because it arrives as a float (0 none, 1 linear, 2 exponential, above that
    /// exponential squared). With start 10 and end 110, a point 60 away gets 0.5. With density
    /// 0.01, a point 50 away gets about 0.39 in mode 2 and 0.22 in the squared mode. The floor of
    /// 0.001 avoids a division by zero when start equals end. FOG_LINEAR drops the mode test, so it
    /// must be defined only for linear fog.
    /// </summary>
    const string Common = """
        uniform vec3 camPos;
        uniform vec4 fogColor;
        uniform vec4 fogParams;
        float fogFactor(vec3 p) {
        #ifdef FOG_LINEAR
            return clamp((length(p - camPos) - fogParams.x) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0);
        #else
            if (fogParams.w < 0.5) return 0.0;
            float d = length(p - camPos);
            if (fogParams.w < 1.5) return clamp((d - fogParams.x) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0);
            if (fogParams.w < 2.5) return 1.0 - exp(-fogParams.z * d);
            float e = fogParams.z * d;
            return 1.0 - exp(-e * e);
        #endif
        }
        """;

    /// <summary>What the scene vertex shader hands to the lit and unlit fragment shaders.</summary>
    const string FragmentInputs = """
        #version 330
        #extension GL_ARB_texture_gather : enable
        in vec3 fragPos;
        in vec2 fragShade;
        in vec2 fragUV;
        in vec4 fragColor;
        in vec4 fragLight;
        uniform sampler2D texture0;
        #ifdef UNTEXTURED
        #define ALBEDO (colDiffuse * fragColor)
        #else
        #define ALBEDO (texture(texture0, fragUV) * colDiffuse * fragColor)
        #endif
        """;

    /// <summary>
    /// The blank first line of each piece matters: a raw string has no trailing newline, so without
    /// it the first uniform would land on the #endif line that ends FragmentInputs, and the #ifdef
    /// after Common would not start its own line. In shadowParams, x switches shadows on, y is
    /// their strength, z the texel size in map coordinates and w picks the soft filter. A fully
    /// shadowed point at strength 0.7 keeps 0.3 of the sun. Points outside the shadow map count as
    /// lit, and faces turned from the sun skip the lookup. Ambient goes from ground at height -1 to
    /// sky at 1.
    /// </summary>
    public const string LitFragment = FragmentInputs + """

        uniform sampler2D shadowMap;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec4 shadowParams;
        uniform float doubleSided;
        out vec4 finalColor;
        """ + Common + """

        #ifdef GL_ARB_texture_gather
        // The 2x2 texels around uv compared with z and blended bilinearly (what a linear shadow sampler does).
        float litBilinear(vec2 uv, float z, float size) {
            vec2 st = uv * size - 0.5;
            vec2 f = fract(st);
            vec4 lit = step(vec4(z), textureGather(shadowMap, (floor(st) + 1.0) / size));
            return mix(mix(lit.w, lit.z, f.x), mix(lit.x, lit.y, f.x), f.y);
        }
        #endif
        float shadowAt(vec4 lp) {
            vec3 p = lp.xyz / lp.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float z = p.z - 0.0008;
        #ifdef SHADOWS_HARD
            return z > texture(shadowMap, p.xy).r ? 0.0 : 1.0;
        #else
        #ifndef SHADOWS_SOFT
            if (shadowParams.w < 0.5) return z > texture(shadowMap, p.xy).r ? 0.0 : 1.0;
        #endif
            float t = shadowParams.z;
        #ifdef GL_ARB_texture_gather
            // Four bilinear lookups half a texel apart: a smooth 4x4 tent from four gathers instead of nine taps.
            float size = 1.0 / t, h = 0.5 * t;
            return 0.25 * (litBilinear(p.xy + vec2(-h, -h), z, size) + litBilinear(p.xy + vec2(h, -h), z, size)
                + litBilinear(p.xy + vec2(-h, h), z, size) + litBilinear(p.xy + vec2(h, h), z, size));
        #else
            float sum = 0.0;
            for (int x = -1; x <= 1; x++)
                for (int y = -1; y <= 1; y++)
                    sum += z > texture(shadowMap, p.xy + vec2(x, y) * t).r ? 0.0 : 1.0;
            return sum / 9.0;
        #endif
        #endif
        }
        void main() {
            vec4 albedo = ALBEDO;
            vec2 shade = fragShade;
            // Our front faces are the ones GL calls back faces (clockwise winding).
            if (doubleSided > 0.5 && gl_FrontFacing) shade = -shade;
            float ndl = max(shade.x, 0.0);
            float lit = 1.0;
        #ifndef SHADOWS_OFF
            if (shadowParams.x > 0.5 && ndl > 0.0) lit = mix(1.0, shadowAt(fragLight), shadowParams.y);
        #endif
            vec3 ambient = mix(ambientGround, ambientSky, shade.y * 0.5 + 0.5);
            vec3 c = albedo.rgb * (ambient + sunColor * ndl * lit) + emission;
        #ifndef FOG_OFF
            c = mix(c, fogColor.rgb, fogFactor(fragPos));
        #endif
            finalColor = vec4(c, albedo.a);
        }
        """;

    /// <summary>
    /// Shares its vertex shader and inputs with the lit program but reads neither fragShade nor
    /// fragLight, so sun, ambient and shadows have no effect. Emission is added before the fog, so
    /// distance hides glowing surfaces too, while alpha stays that of the albedo. ALBEDO can name
    /// colDiffuse before its declaration because a macro is expanded only where it is used.
    /// </summary>
    public const string UnlitFragment = FragmentInputs + """

        uniform vec4 colDiffuse;
        uniform vec3 emission;
        out vec4 finalColor;
        """ + Common + """
        void main() {
            vec4 c = ALBEDO;
        #ifdef FOG_OFF
            finalColor = vec4(c.rgb + emission, c.a);
        #else
            finalColor = vec4(mix(c.rgb + emission, fogColor.rgb, fogFactor(fragPos)), c.a);
        #endif
        }
        """;

    /// <summary>
    /// The swell's phase comes from the undisplaced world position, so vertices of neighbouring
    /// meshes at the same world point get the same height offset. The offset, at most 0.12, is
    /// added in model space before matModel, so the object's scale and rotation act on it. Both
    /// fragPos and gl_Position use the moved point, while fragUV keeps the undisplaced world xz, so
    /// the ripple pattern does not depend on mesh texture coordinates.
    /// </summary>
    public const string WaterVertex = VertexInputs + """
        uniform float time;
        out vec3 fragPos;
        out vec2 fragUV;
        out vec4 fragColor;
        void main() {
            vec4 wp = matModel * vec4(vertexPosition, 1.0);
            float swell = sin(wp.x * 0.31 + time * 1.1) * 0.06 + cos(wp.z * 0.27 + time * 0.9) * 0.06;
            vec3 p = vertexPosition + vec3(0.0, swell, 0.0);
            fragPos = (matModel * vec4(p, 1.0)).xyz;
            fragUV = wp.xz;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(p, 1.0);
        }
        """;

    /// <summary>
    /// The view angle drives both colour and opacity. Looking straight down at a flat spot gives a
    /// fresnel of 0 and the deep colour; a cosine of 0.5 gives 0.125; a grazing view gives 1, which
    /// is 80 percent horizon colour and 0.3 more alpha, so a material alpha of 0.5 becomes 0.8.
    /// This source is compiled without variant defines, so fogFactor chooses the fog mode from
    /// fogParams.w at run time.
    /// </summary>
    public const string WaterFragment = """
        #version 330
        in vec3 fragPos;
        in vec2 fragUV;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 horizonColor;
        uniform float waveScale;
        uniform vec4 waveOffset;
        out vec4 finalColor;
        """ + Common + """
        vec2 ripple(vec2 uv) {
            // Two crossing sine sets stand in for a scrolling bump map.
            return vec2(sin(uv.x * 6.2831 + sin(uv.y * 3.1) * 1.7), cos(uv.y * 6.2831 + sin(uv.x * 2.3) * 1.9));
        }
        void main() {
            vec2 uv1 = fragUV * waveScale * 2.0 + waveOffset.xy * 6.2831;
            vec2 uv2 = fragUV * waveScale * 1.3 + waveOffset.zw * 6.2831;
            vec2 r = ripple(uv1) * 0.5 + ripple(uv2 * vec2(-1.0, 1.0)) * 0.5;
            vec3 n = normalize(vec3(r.x * 0.12, 1.0, r.y * 0.12));
            vec3 v = normalize(camPos - fragPos);
            float fresnel = pow(1.0 - max(dot(n, v), 0.0), 3.0);
            vec3 deep = colDiffuse.rgb * fragColor.rgb * (0.45 + 0.55 * max(dot(n, -sunDir), 0.0));
            vec3 c = mix(deep, horizonColor, fresnel * 0.8);
            vec3 h = normalize(-sunDir + v);
            c += sunColor * pow(max(dot(n, h), 0.0), 120.0) * 0.9;
            c = mix(c, fogColor.rgb, fogFactor(fragPos));
            finalColor = vec4(c, clamp(colDiffuse.a + fresnel * 0.3, 0.0, 1.0));
        }
        """;

    /// <summary>
    /// Copying w into z makes the depth exactly 1 after the divide, so the sky lies on the far
    /// plane behind the scene whatever the mesh's size. A strict less-than depth test would reject
    /// it against a cleared buffer; it needs less-or-equal or no test. The vertex position doubles
    /// as the view direction, so the mesh must surround its own origin.
    /// </summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        out vec3 fragDir;
        void main() {
            fragDir = vertexPosition;
            vec4 p = mvp * vec4(vertexPosition, 1.0);
            gl_Position = p.xyww;
        }
        """;

    /// <summary>
    /// For stars, values above 1 show them at full strength in all directions, while 0 to 1 scales
    /// them and fades them out towards the horizon. planetDir.w is the planet's angular radius in
    /// radians, and 0 or less means no planet. The body replaces the sky colour, stars included,
    /// and the rim reaches 6 percent beyond it. The order matters: the planet must come after the
    /// stars, and the sun last, since it needs covered to know whether its disc is hidden. The disc
    /// is full within 0.7 of sunSize and gone at sunSize.
    /// </summary>
    public const string SkyFragment = """
        #version 330
        in vec3 fragDir;
        uniform vec3 zenithColor;
        uniform vec3 horizonColor;
        uniform vec3 groundColor;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform float sunSize;
        uniform float stars;
        uniform vec4 planetDir;
        uniform vec3 planetColor;
        out vec4 finalColor;
        void main() {
            vec3 d = normalize(fragDir);
            vec3 c = d.y >= 0.0 ? mix(horizonColor, zenithColor, pow(d.y, 0.55)) : mix(horizonColor, groundColor, pow(min(-d.y * 4.0, 1.0), 0.6));
        #ifndef NO_STARS
            if (stars > 1.0 || stars > 0.0 && d.y > -0.05) {
                // Stars: one cell of a fine direction grid in a few hundred lights, fading into the horizon haze.
                vec3 cell = floor(d * 700.0);
                float h = fract(sin(dot(cell, vec3(12.9898, 78.233, 37.719))) * 43758.5453);
                float lit = step(1.0 - 0.0025 * min(stars, 1.0), h) * (0.55 + 0.45 * fract(h * 97.0));
                c += vec3(lit) * (stars > 1.0 ? 1.0 : smoothstep(0.0, 0.25, d.y) * stars);
            }
        #endif
            float covered = 0.0;
        #ifndef NO_PLANET
            if (planetDir.w > 0.0) {
                // A planet: a disc lit on the side that faces the sun, with a thin rim of atmosphere.
                vec3 pd = normalize(planetDir.xyz);
                float r = sin(planetDir.w), off = length(cross(d, pd));
                if (dot(d, pd) > 0.0 && off < r * 1.06) {
                    vec3 side = (d - pd * dot(d, pd)) / r;
                    vec3 n = normalize(side + pd * -sqrt(max(1.0 - dot(side, side), 0.0)));
                    float day = clamp(dot(n, -sunDir) * 1.2 + 0.15, 0.04, 1.0);
                    float band = 0.85 + 0.15 * sin(side.y * 23.0 + side.x * 4.0);
                    vec3 body = planetColor * day * band;
                    c = off < r ? body : mix(c, planetColor * 1.4, 0.6 * (1.0 - (off - r) / (r * 0.06)));
                    covered = off < r ? 1.0 : 0.0;
                }
            }
        #endif
            float s = dot(d, -sunDir);
            float disc = smoothstep(cos(sunSize), cos(sunSize * 0.7), s);
            float glow = pow(max(s, 0.0), 24.0) * 0.35 + pow(max(s, 0.0), 300.0) * 0.5;
            // A planet in front of the sun hides its disc and leaves the glow round it: an eclipse's corona.
            c += sunColor * (disc * 1.2 * (1.0 - covered) + glow);
            finalColor = vec4(c, 1.0);
        }
        """;

    /// <summary>
    /// Takes only the position, with no water swell or other displacement, so the depth it writes
    /// is that of the undeformed mesh under the mvp it is given.
    /// </summary>
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    /// <summary>
    /// An empty main is enough: GL writes the depth from gl_Position by itself, and no colour
    /// output is declared.
    /// </summary>
    public const string DepthFragment = """
        #version 330
        void main() { }
        """;

    /// <summary>
    /// Averages ten samples on the line from the pixel towards the centre, at factors from 1 down
    /// to 1 - 2 * intensity. An intensity of 0.1 ends at 0.8 of the distance; 0 takes the same
    /// sample ten times and leaves the colour as it was; above 0.5 the samples pass beyond the
    /// centre. The output alpha is fixed at 1.
    /// </summary>
    public const string RadialBlurFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 center;
        uniform float intensity;
        out vec4 finalColor;
        void main() {
            vec2 d = fragTexCoord - center;
            vec4 sum = vec4(0.0);
            for (int i = 0; i < 10; i++) sum += texture(texture0, center + d * (1.0 - intensity * float(i) / 9.0 * 2.0));
            finalColor = vec4(sum.rgb / 10.0, 1.0);
        }
        """;

    /// <summary>Edge smoothing in the manner of FXAA: where the luma of the four diagonal neighbours varies, blend
    /// along the edge direction; flat areas take one sample.</summary>
    public const string SmoothFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texelSize;
        out vec4 finalColor;
        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        vec3 at(vec2 uv) { return texture(texture0, uv).rgb; }
        void main() {
            vec2 uv = fragTexCoord;
            // The pixel and its diagonal neighbours are whole texels: fetched without filtering, which a software
            // rasteriser does at a fraction of a filtered sample's cost.
            ivec2 c = ivec2(uv / texelSize), last = textureSize(texture0, 0) - 1;
            vec3 m = texelFetch(texture0, c, 0).rgb;
            float lm = luma(m);
            float nw = luma(texelFetch(texture0, clamp(c + ivec2(-1, -1), ivec2(0), last), 0).rgb);
            float ne = luma(texelFetch(texture0, clamp(c + ivec2(1, -1), ivec2(0), last), 0).rgb);
            float sw = luma(texelFetch(texture0, clamp(c + ivec2(-1, 1), ivec2(0), last), 0).rgb);
            float se = luma(texelFetch(texture0, clamp(c + ivec2(1, 1), ivec2(0), last), 0).rgb);
            float lo = min(lm, min(min(nw, ne), min(sw, se)));
            float hi = max(lm, max(max(nw, ne), max(sw, se)));
            if (hi - lo < max(0.04, hi * 0.125)) { finalColor = vec4(m, 1.0); return; }
            vec2 dir = vec2((sw + se) - (nw + ne), (nw + sw) - (ne + se));
            float reduce = max((nw + ne + sw + se) * 0.03125, 1.0 / 128.0);
            dir = clamp(dir / (min(abs(dir.x), abs(dir.y)) + reduce), -8.0, 8.0) * texelSize;
            vec3 a = 0.5 * (at(uv - dir * 0.1667) + at(uv + dir * 0.1667));
            vec3 b = 0.5 * a + 0.25 * (at(uv - dir * 0.5) + at(uv + dir * 0.5));
            float lb = luma(b);
            finalColor = vec4(lb < lo || lb > hi ? a : b, 1.0);
        }
        """;

    public static string Scene => SceneVertex;
}

/// <summary>What a camera's scene programs can leave out, known before the draws: a software rasteriser runs both
/// sides of every branch, so work a uniform switches off is still paid unless the program is built without it.</summary>
internal enum SceneShadows { Off, Hard, Soft }
/// <summary>
/// The numeric values of this enum and SceneShadows are array positions in ShaderSet.Index. A new
/// member needs larger variant arrays, new factors in Index and a case in Defines.
/// </summary>
internal enum SceneFog { Off, Linear, Other }

/// <summary>Which variant of the scene programs a camera's settings call for.</summary>
internal static class SceneVariant
{
    /// <summary>
    /// The soft flag counts only while shadows are on; with them off the result is Off either way.
    /// </summary>
    public static SceneShadows Shadows(bool shadowsOn, bool soft) => !shadowsOn ? SceneShadows.Off : soft ? SceneShadows.Soft : SceneShadows.Hard;
    /// <summary>
    /// Other covers the modes that are not linear. Its programs still read the mode from
    /// fogParams.w, so that uniform must be set for them, whereas Linear programs need only start
    /// and end.
    /// </summary>
    public static SceneFog Fog(bool fog, FogMode mode) => !fog ? SceneFog.Off : mode == FogMode.Linear ? SceneFog.Linear : SceneFog.Other;
}

/// <summary>All programs of the renderer, compiled once per window.</summary>
/// <remarks>The lit and unlit programs come in variants: with or without the texture lookup (untextured materials
/// sample a white texel), with the fog mode and the shadow filter of the camera built in. Each variant gives the
/// same colours as the general program under the settings it is chosen for.</remarks>
internal sealed class ShaderSet : IDisposable
{
    /// <summary>The general programs: texture, fog mode and shadow filter chosen at run time.</summary>
    public readonly ShaderProgram lit, unlit;
    /// <summary>
    /// Only sky has variants among these, and the same object also sits in skyVariants[0], which
    /// matters when disposing.
    /// </summary>
    public readonly ShaderProgram water, sky, depth, radialBlur, fxaa;
    /// <summary>The sky without its stars, without its planet, or without both: [stars? 0 : 1] + [planet? 0 : 2], 0 is <see cref="sky"/>.</summary>
    readonly ShaderProgram[] skyVariants = new ShaderProgram[4];
    /// <summary>
    /// Sizes are texture (2) by fog (3) by shadows (3), so 18 lit programs, and 6 unlit ones, which
    /// have no shadow code.
    /// </summary>
    readonly ShaderProgram[] litVariants = new ShaderProgram[2 * 3 * 3], unlitVariants = new ShaderProgram[2 * 3];

    /// <summary>
    /// Compiles 34 programs up front: 7 general ones, 3 more skies, 6 unlit and 18 lit variants.
    /// Drawing then only picks from the arrays and never waits for a compile.
    /// </summary>
    public ShaderSet()
    {
        lit = new ShaderProgram(ShaderSources.Scene, ShaderSources.LitFragment);
        unlit = new ShaderProgram(ShaderSources.Scene, ShaderSources.UnlitFragment);
        water = new ShaderProgram(ShaderSources.WaterVertex, ShaderSources.WaterFragment);
        sky = new ShaderProgram(ShaderSources.SkyVertex, ShaderSources.SkyFragment);
        depth = new ShaderProgram(ShaderSources.DepthVertex, ShaderSources.DepthFragment);
        radialBlur = new ShaderProgram(null, ShaderSources.RadialBlurFragment);
        fxaa = new ShaderProgram(null, ShaderSources.SmoothFragment);
        skyVariants[0] = sky;
        for (int i = 1; i < 4; i++)
        {
            int line = ShaderSources.SkyFragment.IndexOf('\n') + 1;
            // The bits of i mirror the index built in Sky: bit 1 removes the stars and bit 2 the
            // planet, so i = 3 defines both switches. Changing one side alone would hand out the
            // wrong sky.
            skyVariants[i] = new ShaderProgram(ShaderSources.SkyVertex,
                ShaderSources.SkyFragment.Insert(line, ((i & 1) != 0 ? "#define NO_STARS\n" : "") + ((i & 2) != 0 ? "#define NO_PLANET\n" : "")));
        }
        // The order of these loops does not matter, since Index decides the slot; together they
        // must cover every combination, or a lookup would return null.
        foreach (bool textured in new[] { true, false })
            foreach (var fog in Enum.GetValues<SceneFog>())
            {
                // Null for shadows adds no shadow switch, as the unlit source has none to test.
                unlitVariants[Index(textured, fog)] = new ShaderProgram(ShaderSources.Scene, Defines(ShaderSources.UnlitFragment, textured, fog, null));
                foreach (var shadows in Enum.GetValues<SceneShadows>())
                    litVariants[Index(textured, fog, shadows)] = new ShaderProgram(ShaderSources.Scene, Defines(ShaderSources.LitFragment, textured, fog, shadows));
            }
    }

    /// <summary>
    /// The returned program stays owned by this set, so callers must not dispose it. It has its own
    /// uniforms and cameraStamp: values set on one variant do not reach another, and each variant a
    /// camera uses needs the per-camera values itself.
    /// </summary>
    public ShaderProgram Lit(bool textured, SceneFog fog, SceneShadows shadows) => litVariants[Index(textured, fog, shadows)];
    public ShaderProgram Unlit(bool textured, SceneFog fog) => unlitVariants[Index(textured, fog)];
    /// <summary>The sky program for a sky that shows stars or a planet or neither; the switches it leaves out are off.</summary>
    public ShaderProgram Sky(bool stars, bool planet) => skyVariants[(stars ? 0 : 1) + (planet ? 0 : 2)];
    /// <summary>
    /// The general lit program is not in litVariants, so it is compared separately. The search goes
    /// by reference, as ShaderProgram does not override Equals.
    /// </summary>
    public bool IsLit(ShaderProgram p) => ReferenceEquals(p, lit) || Array.IndexOf(litVariants, p) >= 0;

    /// <summary>
    /// Textured programs take slots 0 to 2 and untextured ones 3 to 5: untextured with linear fog
    /// gives 3 + 1 = 4.
    /// </summary>
    internal static int Index(bool textured, SceneFog fog) => (textured ? 0 : 3) + (int)fog;
    /// <summary>
    /// Each texture and fog pair gets three neighbouring slots, one per shadow kind. Textured,
    /// linear and hard gives 1 * 3 + 1 = 4; untextured, other and soft gives 5 * 3 + 2 = 17, the
    /// last slot.
    /// </summary>
    internal static int Index(bool textured, SceneFog fog, SceneShadows shadows) => Index(textured, fog) * 3 + (int)shadows;

    /// <summary>The source with the variant's switches defined after its version line.</summary>
    internal static string Defines(string source, bool textured, SceneFog fog, SceneShadows? shadows)
    {
        // Each line ends with a newline because GLSL directives need a line of their own.
        // Textured, Other fog and null shadows add nothing, leaving the general source.
        // SHADOWS_SOFT removes the run-time filter test, so soft filtering no longer depends on
        // shadowParams.w.
        var defines = (textured ? "" : "#define UNTEXTURED\n")
            + fog switch { SceneFog.Off => "#define FOG_OFF\n", SceneFog.Linear => "#define FOG_LINEAR\n", _ => "" }
            + shadows switch { SceneShadows.Off => "#define SHADOWS_OFF\n", SceneShadows.Hard => "#define SHADOWS_HARD\n", SceneShadows.Soft => "#define SHADOWS_SOFT\n", _ => "" };
        // GLSL requires #version to come before the defines, and the defines must precede the
        // #ifdef lines that test them, so just after the first newline is the place. A source
        // without a newline would get index 0 and its defines ahead of the version.
        int line = source.IndexOf('\n') + 1;
        return source.Insert(line, defines);
    }

    public void Dispose()
    {
        lit.Dispose(); unlit.Dispose(); water.Dispose(); sky.Dispose(); depth.Dispose(); radialBlur.Dispose(); fxaa.Dispose();
        foreach (var p in litVariants) p.Dispose();
        foreach (var p in unlitVariants) p.Dispose();
        // Starts at 1 because slot 0 is sky, already disposed above; starting at 0 would unload
        // the same program twice.
        for (int i = 1; i < 4; i++) skyVariants[i].Dispose();
    }
}
