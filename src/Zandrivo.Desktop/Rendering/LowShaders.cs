namespace Zandrivo.Desktop.Rendering;

/// <summary>
/// The low graphics level's surface shader, for software rasterisers and weak chips: the same surfaces, lamps and
/// fog as the full shader (and its surface table, <see cref="Shaders.SurfaceTable"/>), but lit at the vertices
/// (ambient, sun, gloss, the sky's reflection, lamps, fog folded into two colours and the sun's light and highlight
/// as shares of its colour), so a pixel costs one texture read, at most one shadow-map read (none where the sun
/// does not reach the surface) and a few multiply-adds. It takes the same uniforms as <see cref="Shaders.LitVertex"/>.
/// It comes in two forms, with and without the lamps' and headlights' loops: a software rasteriser shades vertices
/// on one thread, and the mere presence of those loops costs it about a tenth of a frame even while no lamp is lit,
/// so a view without lit lamps (every day scene) draws with the form that has none.
/// </summary>
internal static class LowShaders
{
    /// <summary>The vertex shader; <paramref name="lamps"/> when it adds the point lamps' and headlight beams' light.</summary>
    public static string VertexFor(bool lamps) =>
        Vertex.Replace("#version 330\n", "#version 330\n#define LAMPS " + (lamps ? "1" : "0") + "\n", StringComparison.Ordinal);

    private const string Vertex = $$"""
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 lightVP;
        uniform vec2 shadowNormalOffset;
        uniform vec2 shadowBias;
        uniform vec2 uvScale;
        uniform vec2 uvOffset;
        uniform vec3 objScale;
        uniform vec4 colDiffuse;
        uniform vec4 colEmission;
        uniform vec3 viewPos;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        {{Shaders.SceneLight}}
        {{Shaders.SurfaceTable}}
        {{Shaders.HeadlightBeam}}
        out vec2 uv;
        out vec4 vBase;
        out vec3 vAmb;
        out vec2 vSunSpec;
        out vec3 vAdd;
        out vec3 shadowAt;
        flat out float textured;
        flat out float windowFace;

        {{Shaders.SurfaceTexCoord}}

        void main()
        {
            vec4 w = matModel * vec4(vertexPosition, 1.0);
            vec3 n = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            int code = int(vertexColor.a * 255.0 + 0.5);
            int role = code / 16;
            float ao = 1.0 - float(code % 16) / 15.0;
            uv = surfaceTexCoord(role) * uvScale + uvOffset;
            // the near cascade's lookup, pushed off the surface along its normal (more where the sun grazes it)
            // and biased by its slope, as the full shader does per pixel, so a surface does not shadow itself
            float sunUp = dot(n, -sunDir);
            vec4 lPos = lightVP * vec4(w.xyz + n * (shadowNormalOffset.x * clamp(1.0 - sunUp, 0.0, 1.0)), 1.0);
            float ndlb = clamp(abs(sunUp), 0.05, 1.0);
            lPos.z -= 2.0 * lPos.w * shadowBias.x * (0.6 + min(sqrt(1.0 - ndlb * ndlb) / ndlb, 4.0) * 1.1);
            // the sun's view is an orthographic one (w is 1), so the map's point goes on to the pixels as it is
            shadowAt = lPos.xyz / lPos.w * 0.5 + 0.5;
            gl_Position = mvp * vec4(vertexPosition, 1.0);

            vec3 vc = vertexColor.rgb;
            // the draw's colour tints painted surfaces only, as in the full shader; their texture is read per pixel
            SurfaceLook look = surfaceLook(role, vc, vc * colDiffuse.rgb, colEmission.rgb, vertexPosition.x);
            vec3 base = look.base;
            vec3 emit = look.emit;
            float alpha = colDiffuse.a * look.alpha;
            float gloss = look.gloss, specPow = look.specPow, refl = look.refl;
            textured = role == 1 || role == 12 ? 1.0 : 0.0;
            // walls of buildings whose windows light up by night (the panes are found per pixel)
            windowFace = role == 12 && windowLights.x > 0.0 && abs(n.y) < 0.5 ? 1.0 : 0.0;
            vBase = vec4(base, alpha);

            if (lamps2.w > 0.5) {
                // unlit: the colour as it is, darkened in the corners
                vAmb = vec3(ao); vSunSpec = vec2(0.0); vAdd = emit;
                return;
            }
            gloss *= surface.x;
            refl *= surface.y;
            vec3 v = normalize(viewPos - w.xyz);
            vec3 l = -sunDir;
            // both faces of thin parts are drawn: light the side that faces the camera
            if (dot(n, v) < 0.0) n = -n;
            float ndl = max(dot(n, l), 0.0);
            vec3 amb = mix(ambGround, ambSky, n.y * 0.5 + 0.5) * ao;
            vec3 lampLight = vec3(0.0);
            vec3 lampGloss = vec3(0.0);
        #if LAMPS
            for (int i = 0; i < plCount; i++) {
                vec3 d = plPos[i] - w.xyz;
                float dist = length(d);
                float att = clamp(1.0 - dist / plRange[i], 0.0, 1.0);
                att *= att;
                vec3 ld = d / max(dist, 0.001);
                // a hooded street lamp lights what lies below it
                if (plDown[i] > 0.5) att *= mix(0.12, 1.0, smoothstep(0.5, 0.9, ld.y));
                lampLight += max(dot(n, ld), 0.0) * plCol[i] * att;
                lampGloss += pow(max(dot(n, normalize(ld + v)), 0.0), specPow) * gloss * plCol[i] * att;
            }
            float beams = 0.0;
            for (int i = 0; i < spotCount; i++) beams += beamLight(w.xyz, n, i);
            beams = beamsSeen(beams);
            lampLight += spotCol * beams;
            lampGloss += spotCol * beams * 0.04;
        #endif
            // no highlight on a face turned away from the sun (its pixels then skip the shadow map)
            float specular = ndl > 0.0 ? pow(max(dot(n, normalize(l + v)), 0.0), specPow) * gloss : 0.0;

            float keep = 1.0;
            vec3 env = vec3(0.0);
            if (refl > 0.0) {
                vec3 r = reflect(-v, n);
                float grazing = 1.0 - max(dot(n, v), 0.0);
                float fres = grazing * grazing * grazing;
                env = r.y > 0.0 ? mix(skyHorizon, skyTop, sqrt(r.y)) : mix(skyHorizon, ambGround * 0.6, min(-r.y * 4.0, 1.0));
                float k = clamp(refl * (0.3 + 0.7 * fres), 0.0, 1.0);
                env *= k * (0.35 + 0.65 * (ndl > 0.0 ? 1.0 : 0.4));
                keep = 1.0 - k;
            }
            float fog = 0.0;
            if (fogRange.y > 0.0) fog = clamp((length(viewPos - w.xyz) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
            float clear = (1.0 - fog) * keep;
            vAmb = (amb + lampLight) * clear;
            // the sun's light and highlight as shares of its colour (the pixels multiply it in)
            vSunSpec = vec2(ndl, specular) * clear;
            vAdd = (lampGloss * keep + env + emit) * (1.0 - fog) + fogColor * fog;
        }
        """;

    /// <summary>
    /// The fragment shader; <paramref name="filteredShadows"/> when the shadow map compares and blends in the driver,
    /// <paramref name="shadows"/> when it reads the shadow map at all. A software rasteriser runs both sides of a
    /// branch for every pixel, so a shadow read skipped by a condition still costs its full price (about a fifth of
    /// a frame): draws that cannot be in the sun's shadow take the form without it.
    /// </summary>
    public static string FragmentFor(bool filteredShadows, bool shadows = true) =>
        Fragment.Replace("#version 330\n", "#version 330\n#define FILTERED_SHADOWS " + (filteredShadows ? "1" : "0")
            + "\n#define SHADOWS " + (shadows ? "1" : "0") + "\n", StringComparison.Ordinal);

    private const string Fragment = """
        #version 330
        in vec2 uv;
        in vec4 vBase;
        in vec3 vAmb;
        in vec2 vSunSpec;
        in vec3 vAdd;
        in vec3 shadowAt;
        flat in float textured;
        flat in float windowFace;
        uniform vec2 windowLights;
        uniform sampler2D texture0;
        #if FILTERED_SHADOWS
        uniform sampler2DShadow shadowMap;
        #else
        uniform sampler2D shadowMap;
        #endif
        uniform float shadowOn;
        uniform int shadowCascades;
        uniform vec3 sunColor;
        out vec4 finalColor;
        void main()
        {
            vec4 t = vec4(1.0);
            // most of a car, a tree or a kerb is untextured: whole blocks of such pixels skip the read
            if (textured > 0.5) t = texture(texture0, uv);
            float sh = 1.0;
        #if SHADOWS
            // the near cascade only (the first cell of the shadow map), and only where the sun shines on the surface
            if (shadowOn > 0.5 && vSunSpec.x > 0.0) {
                vec3 p = shadowAt;
                if (p.x > 0.0 && p.x < 1.0 && p.y > 0.0 && p.y < 1.0 && p.z < 1.0) {
                    vec2 at = vec2(p.x / float(max(shadowCascades, 1)), p.y);
        #if FILTERED_SHADOWS
                    sh = texture(shadowMap, vec3(at, p.z));
        #else
                    sh = p.z > texture(shadowMap, at).r ? 0.0 : 1.0;
        #endif
                    // fade out towards the edge of the shadowed square instead of stopping on a hard line
                    sh = mix(sh, 1.0, smoothstep(0.40, 0.47, max(abs(p.x - 0.5), abs(p.y - 0.5))));
                }
            }
        #endif
            vec3 base = vBase.rgb * t.rgb;
            finalColor = vec4(base * (vAmb + sunColor * (vSunSpec.x * sh)) + sunColor * (vSunSpec.y * sh) + vAdd, vBase.a * t.a);
            if (windowFace > 0.5) {
                // a lit pane: the same choice of windows and warm light as the full shader, flat over the pane
                vec2 cell = floor(uv);
                vec2 f = uv - cell;
                if (f.x > 0.19 && f.x < 0.81 && f.y > 0.23 && f.y < 0.77) {
                    float h = fract(sin(dot(cell + vec2(windowLights.y, windowLights.y * 0.37), vec2(12.9898, 78.233))) * 43758.5453);
                    if (h < windowLights.x) finalColor.rgb = mix(vec3(1.0, 0.66, 0.32), vec3(1.0, 0.86, 0.6), fract(h * 31.7)) * (0.8 + 0.4 * fract(h * 7.3));
                }
            }
        }
        """;
}
