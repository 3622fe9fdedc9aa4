namespace Zandrivo.Desktop.Rendering;

/// <summary>Our GLSL 330 shaders: the lit surface shader with sun shadows, sky fill, lamps and fog, and the shadow-map depth shader.</summary>
internal static class Shaders
{
    /// <summary>The scene's light, shared by the lit shaders of every graphics level: the sky's fill, fog, the
    /// vehicle lamps, the surface table's switches, point lights, headlight cones and lit windows.</summary>
    public const string SceneLight = """
        uniform vec3 ambSky;
        uniform vec3 ambGround;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec4 lamps;
        uniform vec4 lamps2;
        uniform vec2 surface;
        uniform float night;
        uniform int plCount;
        uniform vec3 plPos[8];
        uniform vec3 plCol[8];
        uniform float plRange[8];
        uniform float plDown[8];
        uniform int spotCount;
        uniform vec3 spotPos[4];
        uniform vec3 spotDir[4];
        uniform vec3 spotCol;
        uniform vec2 windowLights;
        """;

    /// <summary>
    /// A headlight's beam, shared by the lit shaders (after <see cref="SceneLight"/>): how much of lamp
    /// <c>i</c>'s light reaches point <c>p</c> with normal <c>n</c>. A dipped beam: wide across, cut off sharply just
    /// above its axis (so it lights the road and not the sky), softer below it, falling off with distance, so the
    /// road shows a pool that is brightest a few metres ahead and fades out towards 40 m.
    /// </summary>
    public const string HeadlightBeam = """
        float beamLight(vec3 p, vec3 n, int i)
        {
            vec3 d = p - spotPos[i];
            float dist = length(d);
            vec3 dn = d / max(dist, 0.001);
            vec3 axis = spotDir[i];
            vec3 across = normalize(vec3(-axis.z, 0.0, axis.x));
            vec3 lift = cross(across, axis);
            float ahead = dot(dn, axis);
            if (ahead <= 0.2) return 0.0;
            float sideways = dot(dn, across) / ahead, upwards = dot(dn, lift) / ahead;
            float wide = exp(-sideways * sideways * 2.6);
            float cut = smoothstep(0.05, -0.015, upwards) * mix(0.4, 1.0, smoothstep(-0.6, -0.06, upwards));
            float fall = 1.0 / (1.0 + dist * dist * 0.0075) * (1.0 - smoothstep(28.0, 50.0, dist));
            return wide * cut * fall * (0.45 + 0.55 * max(dot(n, -dn), 0.0));
        }

        // where beams overlap (a car's two lamps) they add up less than fully, so a pale kerb in both does not burn white
        float beamsSeen(float sum) { return sum / (1.0 + 0.4 * sum); }
        """;

    /// <summary>
    /// The surface table, shared by the lit shaders of every graphics level (after <see cref="SceneLight"/>): what each
    /// role of a vertex (the high four bits of its colour's alpha) is. Paint (1) and walls (12) wear the draw's colour
    /// and texture, handed in as <c>paint</c>, and its emission; glass (2) is dark, lets 40 % through and mirrors the
    /// sky; head, tail, indicator and reversing lamps (3-7) glow while the vehicle switches them on; the beacon (8)
    /// flashes side by side; lamp heads (9) glow with the draw's emission and from dusk on with their own colour;
    /// chrome (10) is dark and mirror-like; rubber (11) is nearly matt; anything else is its own matt colour.
    /// </summary>
    public const string SurfaceTable = """
        struct SurfaceLook { vec3 base; vec3 emit; float alpha; float gloss; float specPow; float refl; };
        const float surfaceGloss[13] = float[13](0.08, 0.45, 1.0, 0.9, 0.7, 0.7, 0.7, 0.7, 0.7, 0.08, 1.0, 0.06, 0.45);
        const float surfacePow[13] = float[13](16.0, 48.0, 96.0, 64.0, 64.0, 64.0, 64.0, 64.0, 16.0, 16.0, 80.0, 8.0, 48.0);
        const float surfaceRefl[13] = float[13](0.0, 0.16, 0.72, 0.3, 0.0, 0.0, 0.0, 0.0, 0.0, 0.0, 0.5, 0.0, 0.04);
        const vec3 lampColour[5] = vec3[5](vec3(1.0, 0.97, 0.86) * 2.2, vec3(1.0, 0.06, 0.04) * 2.0, vec3(1.0, 0.55, 0.05) * 2.4, vec3(1.0, 0.55, 0.05) * 2.4, vec3(1.6));

        // side: the vertex's x in its mesh (the beacon's two halves flash in turn)
        SurfaceLook surfaceLook(int role, vec3 vc, vec3 paint, vec3 ownLight, float side)
        {
            int k = role <= 12 ? role : 0;
            SurfaceLook s;
            s.gloss = surfaceGloss[k];
            s.specPow = surfacePow[k];
            s.refl = surfaceRefl[k];
            s.alpha = role == 2 ? 0.6 : 1.0;
            bool painted = role == 1 || role == 12;
            s.base = painted ? paint : role == 2 ? vec3(0.07, 0.1, 0.14) : role == 8 ? vc * 0.5 : role == 10 ? vc * 0.55 : vc;
            s.emit = vec3(0.0);
            if (painted) s.emit = ownLight;
            else if (role >= 3 && role <= 7) {
                float on[5] = float[5](lamps.x, lamps.y, lamps.z, lamps.w, lamps2.x);
                s.emit = lampColour[role - 3] * on[role - 3];
            } else if (role == 8) s.emit = vc * 2.8 * lamps2.y * (side > 0.0 ? lamps2.z : 1.0 - lamps2.z);
            else if (role == 9) s.emit = ownLight + vc * min(night * 2.4, 1.6);
            return s;
        }
        """;

    /// <summary>
    /// The texture coordinate of a vertex (in a vertex shader with <c>objScale</c>): walls and kerbs (role 12) are
    /// textured in metres of the scaled object, so windows keep their size however the wall is stretched.
    /// </summary>
    public const string SurfaceTexCoord = """
        vec2 surfaceTexCoord(int role)
        {
            if (role != 12) return vertexTexCoord;
            vec3 p = vertexPosition * objScale;
            vec3 n = abs(vertexNormal);
            float along = n.x > 0.5 ? p.z : p.x;
            float up = n.y > 0.5 ? p.z : p.y;
            return vec2(along, -up);
        }
        """;

    public const string LitVertex = $$"""
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 lightVP;
        uniform mat4 lightVP1;
        uniform vec2 shadowNormalOffset;
        uniform vec3 sunDir;
        uniform vec2 uvScale;
        uniform vec2 uvOffset;
        uniform vec3 objScale;
        out vec3 wPos;
        out vec3 wNrm;
        out vec2 uv;
        out vec4 vCol;
        out vec4 lPos0;
        out vec4 lPos1;
        out float side;
        out float vAo;
        flat out int role;

        {{SurfaceTexCoord}}

        // where this vertex looks itself up in each shadow cascade: pushed off its surface along the normal (more
        // where the sun grazes it), so a surface never shadows itself in stripes
        void shadowLookups(vec3 w, vec3 n)
        {
            float graze = clamp(1.0 - dot(n, -sunDir), 0.0, 1.0);
            lPos0 = lightVP * vec4(w + n * (shadowNormalOffset.x * graze), 1.0);
            lPos1 = lightVP1 * vec4(w + n * (shadowNormalOffset.y * graze), 1.0);
        }

        void main()
        {
            vec4 w = matModel * vec4(vertexPosition, 1.0);
            wPos = w.xyz;
            wNrm = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            int a = int(vertexColor.a * 255.0 + 0.5);
            role = a / 16;
            // the low four bits: how much the vertex is tucked away from the open sky (0 = open)
            vAo = 1.0 - float(a % 16) / 15.0;
            uv = surfaceTexCoord(role) * uvScale + uvOffset;
            vCol = vertexColor;
            side = vertexPosition.x;
            shadowLookups(w.xyz, wNrm);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>The lit surface shader; <paramref name="filteredShadows"/> when the shadow map compares and blends in the driver.</summary>
    public static string LitFragmentFor(bool filteredShadows) =>
        LitFragment.Replace("#version 330\n", "#version 330\n#define FILTERED_SHADOWS " + (filteredShadows ? "1" : "0") + "\n", StringComparison.Ordinal);

    private const string LitFragment = $$"""
        #version 330
        in vec3 wPos;
        in vec3 wNrm;
        in vec2 uv;
        in vec4 vCol;
        in vec4 lPos0;
        in vec4 lPos1;
        in float side;
        in float vAo;
        flat in int role;
        uniform sampler2D texture0;
        #if FILTERED_SHADOWS
        uniform sampler2DShadow shadowMap;
        #else
        uniform sampler2D shadowMap;
        #endif
        uniform vec4 colDiffuse;
        uniform vec4 colEmission;
        uniform vec3 viewPos;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform float shadowOn;
        uniform float shadowSoft;
        uniform int shadowCascades;
        uniform vec2 shadowTexel;
        uniform vec2 shadowBias;
        {{SceneLight}}
        {{SurfaceTable}}
        {{HeadlightBeam}}
        uniform float reflectSun;
        uniform float water;
        uniform float waveTime;
        uniform float wet;
        out vec4 finalColor;

        // one lookup: lit share at atlas point uv and depth z (the driver blends the four nearest texels when it can)
        float shadowTap(vec2 uv, float z)
        {
        #if FILTERED_SHADOWS
            return texture(shadowMap, vec3(uv, z));
        #else
            return z > texture(shadowMap, uv).r ? 0.0 : 1.0;
        #endif
        }

        // lit share of this pixel in one cascade (its part of the atlas: cells side by side)
        float cascadeShadow(vec3 p, int cascade, float slope)
        {
            float cells = float(shadowCascades);
            vec2 uv = vec2((p.x + float(cascade)) / cells, p.y);
            // slope-scaled bias: a texel covers more depth the more the surface leans away from the sun, and the
            // turned taps reach further across it than the one blended tap
            float z = p.z - shadowBias[cascade] * (0.6 + slope * (shadowSoft < 0.5 ? 1.1 : 2.4));
            if (shadowSoft < 0.5) return shadowTap(uv, z);
            // four taps on a small disc, turned per pixel so the edge dithers into a soft gradient instead of steps
            float turn = fract(52.9829189 * fract(dot(gl_FragCoord.xy, vec2(0.06711056, 0.00583715)))) * 6.2831853;
            vec2 cs = vec2(cos(turn), sin(turn));
            mat2 rot = mat2(cs.x, cs.y, -cs.y, cs.x);
            vec2 texel = vec2(shadowTexel.x / cells, shadowTexel.y) * 1.8;
            float lit = 0.0;
            lit += shadowTap(uv + rot * vec2(-0.94, -0.40) * texel, z);
            lit += shadowTap(uv + rot * vec2(0.95, -0.31) * texel, z);
            lit += shadowTap(uv + rot * vec2(-0.28, 0.96) * texel, z);
            lit += shadowTap(uv + rot * vec2(0.33, 0.55) * texel, z);
            return lit * 0.25;
        }

        // lit share from the far cascade, fading to lit at its edge
        float farShadow(float slope)
        {
            vec3 p1 = lPos1.xyz / lPos1.w * 0.5 + 0.5;
            vec2 edge1 = abs(p1.xy - 0.5);
            float out1 = max(edge1.x, edge1.y);
            if (out1 >= 0.49 || p1.z >= 1.0) return 1.0;
            return mix(cascadeShadow(p1, 1, slope), 1.0, smoothstep(0.42, 0.49, out1));
        }

        float sunShadow(vec3 n, vec3 l)
        {
            if (shadowOn < 0.5) return 1.0;
            float ndl = clamp(dot(n, l), 0.05, 1.0);
            float slope = min(sqrt(1.0 - ndl * ndl) / ndl, 4.0);
            vec3 p0 = lPos0.xyz / lPos0.w * 0.5 + 0.5;
            vec2 edge0 = abs(p0.xy - 0.5);
            float out0 = max(edge0.x, edge0.y);
            bool two = shadowCascades > 1;
            if (out0 >= 0.47 || p0.z >= 1.0) return two ? farShadow(slope) : 1.0;
            float near = cascadeShadow(p0, 0, slope);
            // the near cascade hands over to the far one (or, alone, to no shadow) across a band at its edge
            float handOver = smoothstep(0.4, 0.47, out0);
            if (handOver <= 0.0) return near;
            return mix(near, two ? farShadow(slope) : 1.0, handOver);
        }

        // light from the open sky above, the horizon at the sides and the ground's bounce below, less where the
        // surface is tucked away (inside corners, under a car, between wheels)
        vec3 hemisphereAmbient(vec3 n, float ao)
        {
            float up = n.y * 0.5 + 0.5;
            vec3 sky = mix(ambGround, ambSky, up * up * (3.0 - 2.0 * up));
            // side faces pick up a little of the horizon's colour
            sky += (skyHorizon - sky) * 0.12 * (1.0 - abs(n.y));
            return sky * ao;
        }

        // the sky seen along a reflected ray: its gradient, the brighter haze at the horizon, the ground below and
        // (above the low graphics level) a sharp glint of the sun
        vec3 skyReflection(vec3 r)
        {
            vec3 env;
            if (r.y > 0.0) {
                env = mix(skyHorizon, skyTop, sqrt(r.y));
                env = mix(env, mix(skyHorizon, vec3(1.0), 0.3 * (1.0 - night)), exp(-r.y * 14.0) * 0.6);
            } else {
                env = mix(skyHorizon, ambGround * 0.6, min(-r.y * 4.0, 1.0));
            }
            if (reflectSun > 0.5) env += sunColor * pow(max(dot(r, -sunDir), 0.0), 600.0) * 3.0;
            return env;
        }

        // lit windows by night: a share of the panes of each building, warm, each a little different; the pane
        // lies in the middle of every cell of the window texture
        vec3 windowGlow(vec3 n)
        {
            if (windowLights.x <= 0.0 || abs(n.y) > 0.5) return vec3(0.0);
            vec2 cell = floor(uv);
            vec2 f = uv - cell;
            // the glazing bar between the two halves of a pane, unless the pane is too small on screen to show it
            bool bar = abs(f.x - 0.5) < 0.012 && fwidth(uv.x) < 0.012;
            if (f.x < 0.19 || f.x > 0.81 || f.y < 0.23 || f.y > 0.77 || bar) return vec3(0.0);
            float h = fract(sin(dot(cell + vec2(windowLights.y, windowLights.y * 0.37), vec2(12.9898, 78.233))) * 43758.5453);
            if (h > windowLights.x) return vec3(0.0);
            float tone = fract(h * 31.7);
            vec3 warm = mix(vec3(1.0, 0.66, 0.32), vec3(1.0, 0.86, 0.6), tone);
            // brightest under the lamp at the top of the room, dimmer towards the sill
            float up = 1.0 - abs(f.y - 0.35) * 1.2;
            return warm * (0.7 + 0.5 * up) * (0.75 + 0.5 * fract(h * 7.3));
        }

        // one travelling wave's slope (its height's change along x and z) at p: direction, length and height in
        // metres, speed as deep water's for that length, rounded to a whole number of rounds of the 240 s clock so
        // the clock wraps without a jump; a wave finer than the pixel's footprint fades out instead of flickering
        vec2 waveSlope(vec2 p, vec2 dir, float len, float height, float footprint)
        {
            float k = 6.2831853 / len;
            float w = floor(sqrt(9.81 * k) * 240.0 / 6.2831853 + 0.5) * 6.2831853 / 240.0;
            float fade = 1.0 - smoothstep(len * 0.12, len * 0.45, footprint);
            return dir * (height * k * cos(dot(dir, p) * k - w * waveTime) * fade);
        }

        // the open water's slopes here: a long swell with shorter waves and ripples crossing it at angles, their
        // crests bent by a slow warp of the plane so they never line up in rows
        vec2 waterSlope(vec3 p)
        {
            float fp = length(fwidth(p.xz));
            vec2 q = p.xz + vec2(sin(p.z * 0.23 + waveTime * 0.21), sin(p.x * 0.19 - waveTime * 0.26)) * 1.6;
            return waveSlope(q, vec2(0.8, 0.6), 5.3, 0.04, fp)
                + waveSlope(q, vec2(-0.45, 0.89), 2.9, 0.026, fp)
                + waveSlope(p.xz, vec2(0.96, -0.28), 1.3, 0.012, fp)
                + waveSlope(q, vec2(-0.6, -0.8), 0.62, 0.005, fp);
        }

        // how nearly the mirrored view ray r meets the light towards ld: a little off to the side is far off,
        // above or below much less (the ripples of a wet road smear an image along the line of sight)
        float wetStreak(vec3 r, vec3 ld)
        {
            vec2 rf = normalize(r.xz + vec2(1e-5)), lf = normalize(ld.xz + vec2(1e-5));
            if (dot(rf, lf) <= 0.0) return 0.0;
            float across = rf.x * lf.y - rf.y * lf.x, along = r.y - ld.y;
            return exp(-across * across * 900.0 - along * along * 12.0);
        }

        // light past nearly white rolls off instead of clipping flat, so a lamp-lit road keeps its texture
        vec3 highlightShoulder(vec3 c)
        {
            vec3 over = max(c - 0.8, 0.0);
            return min(c, 0.8) + 0.2 * (1.0 - exp(-over * 5.0));
        }

        void main()
        {
            vec3 n = normalize(wNrm);
            if (!gl_FrontFacing) n = -n;
            // water: the waves tilt the normal and wobble the texture a little
            vec2 ripple = vec2(0.0);
            if (water > 0.5) {
                vec2 s = waterSlope(wPos);
                n = normalize(vec3(-s.x, 1.0, -s.y));
                ripple = s * 0.04;
            }
            vec3 v = normalize(viewPos - wPos);
            vec3 l = -sunDir;
            vec3 vc = vCol.rgb;
            vec3 paint = vc;
            float alpha = colDiffuse.a;
            if (role == 1 || role == 12) {
                vec4 t = texture(texture0, uv + ripple);
                paint = t.rgb * colDiffuse.rgb * vc;
                alpha *= t.a;
            }
            SurfaceLook look = surfaceLook(role, vc, paint, colEmission.rgb, side);
            vec3 base = look.base;
            vec3 emit = look.emit;
            float gloss = look.gloss, specPow = look.specPow, refl = look.refl;
            alpha *= look.alpha;
            if (role == 12) {
                vec3 lit = windowGlow(n);
                if (lit.r > 0.0) { base *= 0.25; emit += lit; refl = 0.0; }
            }

            float ao = vAo;
            if (lamps2.w > 0.5) {
                finalColor = vec4(base * ao + emit, alpha);
                return;
            }
            // per draw: vehicles keep their gloss and reflections, ground and walls stay matt (and cheap)
            gloss *= surface.x;
            refl *= surface.y;
            // water is glossy whatever the draw: its sky shows more the flatter one looks across it
            if (water > 0.5) { gloss = 1.0; specPow = 140.0; refl = 1.0; }
            // a wet street (the ground of a matt draw, after rain) is darker and mirrors the lamps and the low sky
            float wetHere = surface.y < 0.5 ? wet * smoothstep(0.8, 0.95, n.y) : 0.0;
            base *= 1.0 - 0.3 * wetHere;
            refl = max(refl, wetHere * 0.3);

            float ndl = max(dot(n, l), 0.0);
            float sh = ndl > 0.0 ? sunShadow(n, l) : 0.0;
            vec3 amb = hemisphereAmbient(n, ao);
            vec3 h = normalize(l + v);
            float specular = pow(max(dot(n, h), 0.0), specPow) * gloss * sh;
            vec3 col = base * (amb + sunColor * ndl * sh * mix(1.0, ao, 0.3)) + sunColor * specular;

            for (int i = 0; i < plCount; i++) {
                vec3 d = plPos[i] - wPos;
                float dist = length(d);
                float att = clamp(1.0 - dist / plRange[i], 0.0, 1.0);
                att *= att;
                vec3 ld = d / max(dist, 0.001);
                // a street lamp's hood sends its light down: a pool on the road, dim between the lamps
                if (plDown[i] > 0.5) att *= mix(0.12, 1.0, smoothstep(0.5, 0.9, ld.y));
                float lampShine = pow(max(dot(n, normalize(ld + v)), 0.0), specPow) * gloss * att;
                // on a wet street the lamp's mirror image, smeared into a streak along the way to the eye (narrow
                // across, long up and down the picture), shows well beyond its pool
                if (wetHere > 0.0) lampShine += wetStreak(reflect(-v, n), ld) * wetHere * 1.4 * clamp(1.0 - dist / (plRange[i] * 2.0), 0.0, 1.0);
                col += (base * max(dot(n, ld), 0.0) * att + lampShine) * plCol[i];
            }

            // headlight beams: each lamp's dipped beam pools on the road ahead (a dark surface still shows a little of it)
            float beams = 0.0;
            for (int i = 0; i < spotCount; i++) beams += beamLight(wPos, n, i);
            col += (base + vec3(0.07)) * spotCol * beamsSeen(beams);

            if (refl > 0.0) {
                vec3 r = reflect(-v, n);
                float facing = 1.0 - max(dot(n, v), 0.0);
                float share = refl * (0.3 + 0.7 * facing * facing * facing);
                // water mirrors little straight down (its own colour stays) and much near the horizon
                if (water > 0.5) share = 0.06 + 0.42 * facing * facing * facing * facing * facing;
                vec3 env = skyReflection(r);
                col = mix(col, env * (0.35 + 0.65 * max(sh, 0.4)), clamp(share, 0.0, 1.0));
                // the sun's glitter on the wave faces turned to it
                if (water > 0.5 && reflectSun > 0.5) col += sunColor * pow(max(dot(r, l), 0.0), 900.0) * 5.0 * sh;
            }

            col += emit;
            col = highlightShoulder(col);
            if (fogRange.y > 0.0) {
                float f = clamp((length(viewPos - wPos) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
                col = mix(col, fogColor, f);
            }
            finalColor = vec4(col, alpha);
        }
        """;

    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;
}
