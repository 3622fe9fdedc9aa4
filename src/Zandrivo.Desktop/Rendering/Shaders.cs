namespace Zandrivo.Desktop.Rendering;

/// <summary>Our GLSL 330 shaders: the lit surface shader with sun shadows, sky fill, lamps and fog, and the shadow-map depth shader.</summary>
internal static class Shaders
{
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 lightVP;
        uniform vec2 uvScale;
        uniform vec2 uvOffset;
        uniform vec3 objScale;
        out vec3 wPos;
        out vec3 wNrm;
        out vec2 uv;
        out vec4 vCol;
        out vec4 lPos;
        out float side;
        flat out int role;
        void main()
        {
            vec4 w = matModel * vec4(vertexPosition, 1.0);
            wPos = w.xyz;
            wNrm = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            role = int(vertexColor.a * 255.0 + 0.5) / 16;
            vec2 t = vertexTexCoord;
            if (role == 12) {
                // walls and kerbs: texture measured in metres of the scaled object, so windows keep their size
                vec3 p = vertexPosition * objScale;
                vec3 n = abs(vertexNormal);
                float along = n.x > 0.5 ? p.z : p.x;
                float up = n.y > 0.5 ? p.z : p.y;
                t = vec2(along, -up);
            }
            uv = t * uvScale + uvOffset;
            vCol = vertexColor;
            side = vertexPosition.x;
            lPos = lightVP * w;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 wPos;
        in vec3 wNrm;
        in vec2 uv;
        in vec4 vCol;
        in vec4 lPos;
        in float side;
        flat in int role;
        uniform sampler2D texture0;
        uniform sampler2D shadowMap;
        uniform vec4 colDiffuse;
        uniform vec4 colEmission;
        uniform vec3 viewPos;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform float shadowOn;
        uniform float shadowSoft;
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
        uniform float reflectSun;
        out vec4 finalColor;

        float sunShadow(vec3 n, vec3 l)
        {
            if (shadowOn < 0.5) return 1.0;
            vec3 p = lPos.xyz / lPos.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float bias = max(0.004 * (1.0 - dot(n, l)), 0.0012);
            if (shadowSoft < 0.5) return (p.z - bias > texture(shadowMap, p.xy).r) ? 0.0 : 1.0;
            vec2 texel = 1.0 / vec2(textureSize(shadowMap, 0));
            // four taps half a texel either side: soft edges at a third of the cost of a 3x3 grid
            float lit = 0.0;
            lit += (p.z - bias > texture(shadowMap, p.xy + vec2(-0.6, -0.6) * texel).r) ? 0.0 : 1.0;
            lit += (p.z - bias > texture(shadowMap, p.xy + vec2(0.6, -0.6) * texel).r) ? 0.0 : 1.0;
            lit += (p.z - bias > texture(shadowMap, p.xy + vec2(-0.6, 0.6) * texel).r) ? 0.0 : 1.0;
            lit += (p.z - bias > texture(shadowMap, p.xy + vec2(0.6, 0.6) * texel).r) ? 0.0 : 1.0;
            return lit * 0.25;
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
            if (f.x < 0.19 || f.x > 0.81 || f.y < 0.23 || f.y > 0.77 || abs(f.x - 0.5) < 0.012) return vec3(0.0);
            float h = fract(sin(dot(cell + vec2(windowLights.y, windowLights.y * 0.37), vec2(12.9898, 78.233))) * 43758.5453);
            if (h > windowLights.x) return vec3(0.0);
            float tone = fract(h * 31.7);
            vec3 warm = mix(vec3(1.0, 0.66, 0.32), vec3(1.0, 0.86, 0.6), tone);
            // brightest under the lamp at the top of the room, dimmer towards the sill
            float up = 1.0 - abs(f.y - 0.35) * 1.2;
            return warm * (0.7 + 0.5 * up) * (0.75 + 0.5 * fract(h * 7.3));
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
            vec3 v = normalize(viewPos - wPos);
            vec3 l = -sunDir;
            vec3 vc = vCol.rgb;
            vec3 base;
            vec3 emit = vec3(0.0);
            float alpha = colDiffuse.a;
            float gloss = 0.08, specPow = 16.0, refl = 0.0;

            if (role == 1 || role == 12) {
                vec4 t = texture(texture0, uv);
                base = t.rgb * colDiffuse.rgb * vc;
                alpha *= t.a;
                gloss = 0.45; specPow = 48.0; refl = role == 1 ? 0.16 : 0.04;
                emit = colEmission.rgb;
                if (role == 12) {
                    vec3 lit = windowGlow(n);
                    if (lit.r > 0.0) { base *= 0.25; emit += lit; refl = 0.0; }
                }
            } else if (role == 2) {
                // tinted glass: the people inside show through
                base = vec3(0.05, 0.07, 0.09);
                gloss = 1.0; specPow = 96.0; refl = 0.6;
                alpha *= 0.6;
            } else if (role == 3) {
                base = vc; gloss = 0.9; specPow = 64.0; refl = 0.3;
                emit = vec3(1.0, 0.97, 0.86) * 2.2 * lamps.x;
            } else if (role == 4) {
                base = vc; gloss = 0.7; specPow = 64.0;
                emit = vec3(1.0, 0.06, 0.04) * 2.0 * lamps.y;
            } else if (role == 5) {
                base = vc; gloss = 0.7; specPow = 64.0;
                emit = vec3(1.0, 0.55, 0.05) * 2.4 * lamps.z;
            } else if (role == 6) {
                base = vc; gloss = 0.7; specPow = 64.0;
                emit = vec3(1.0, 0.55, 0.05) * 2.4 * lamps.w;
            } else if (role == 7) {
                base = vc; gloss = 0.7; specPow = 64.0;
                emit = vec3(1.0) * 1.6 * lamps2.x;
            } else if (role == 8) {
                base = vc * 0.5; gloss = 0.7;
                float on = lamps2.y * (side > 0.0 ? lamps2.z : 1.0 - lamps2.z);
                emit = vc * 2.8 * on;
            } else if (role == 9) {
                base = vc;
                emit = colEmission.rgb + vc * min(night * 2.4, 1.6);
            } else if (role == 10) {
                base = vc * 0.55; gloss = 1.0; specPow = 80.0; refl = 0.5;
            } else if (role == 11) {
                base = vc; gloss = 0.06; specPow = 8.0;
            } else {
                base = vc;
            }

            if (lamps2.w > 0.5) {
                finalColor = vec4(base + emit, alpha);
                return;
            }
            // per draw: vehicles keep their gloss and reflections, ground and walls stay matt (and cheap)
            gloss *= surface.x;
            refl *= surface.y;

            float ndl = max(dot(n, l), 0.0);
            float sh = ndl > 0.0 ? sunShadow(n, l) : 0.0;
            vec3 amb = mix(ambGround, ambSky, n.y * 0.5 + 0.5);
            vec3 h = normalize(l + v);
            float specular = pow(max(dot(n, h), 0.0), specPow) * gloss * sh;
            vec3 col = base * (amb + sunColor * ndl * sh) + sunColor * specular;

            for (int i = 0; i < plCount; i++) {
                vec3 d = plPos[i] - wPos;
                float dist = length(d);
                float att = clamp(1.0 - dist / plRange[i], 0.0, 1.0);
                att *= att;
                vec3 ld = d / max(dist, 0.001);
                // a street lamp's hood sends its light down: a pool on the road, dim between the lamps
                if (plDown[i] > 0.5) att *= mix(0.12, 1.0, smoothstep(0.5, 0.9, ld.y));
                col += (base * max(dot(n, ld), 0.0) + pow(max(dot(n, normalize(ld + v)), 0.0), specPow) * gloss) * plCol[i] * att;
            }

            // headlight beams: a soft-edged cone from each lamp that pools on the road ahead
            for (int i = 0; i < spotCount; i++) {
                vec3 d = wPos - spotPos[i];
                float dist = length(d);
                vec3 dn = d / max(dist, 0.001);
                float cone = smoothstep(0.8, 0.96, dot(dn, spotDir[i]));
                float att = clamp(1.0 - dist / 45.0, 0.0, 1.0);
                att *= att;
                float facing = max(dot(n, -dn), 0.0);
                col += (base + vec3(0.04)) * spotCol * cone * att * (0.35 + 0.65 * facing) * 2.3;
            }

            if (refl > 0.0) {
                vec3 r = reflect(-v, n);
                float fres = pow(1.0 - max(dot(n, v), 0.0), 3.0);
                vec3 env = skyReflection(r);
                col = mix(col, env * (0.35 + 0.65 * max(sh, 0.4)), clamp(refl * (0.3 + 0.7 * fres), 0.0, 1.0));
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
