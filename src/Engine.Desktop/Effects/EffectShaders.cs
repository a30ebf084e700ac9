namespace SweetTrouble.Engine.Desktop;

/// <summary>
/// Fragment shaders (GLSL 330) for the camera looks. Each reads the camera's picture from
/// texture0, time (seconds), resolution (pixels) and its own numbers in p0, p1 and p2 (see
/// <see cref="EffectSettings"/>). Texture coordinates have y up, like the effects' own numbers.
/// </summary>
public static class EffectShaders
{
    const string Header = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float time;
        uniform vec2 resolution;
        uniform vec4 p0;
        uniform vec4 p1;
        uniform vec4 p2;
        out vec4 finalColor;
        float hash(vec2 p) { return fract(sin(dot(p, vec2(127.1, 311.7))) * 43758.5453); }

        """;

    public static string Source(ImageEffectKind kind) => Header + kind switch
    {
        ImageEffectKind.OldFilm => OldFilm,
        ImageEffectKind.BrokenGlass => BrokenGlass,
        ImageEffectKind.Wave => Wave,
        ImageEffectKind.Dream => Dream,
        ImageEffectKind.FireGradient => FireGradient,
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    // Sepia, grain, a few vertical scratches, flicker and a dark vignette; the grain and scratches
    // change at film speed (24 frames a second), not at the display's rate.
    const string OldFilm = """
        // p0 = (sepia, grain, scratches, flicker), p1.x = vignette
        void main() {
            float t = floor(time * 24.0) / 24.0;
            vec2 uv = fragTexCoord;
            uv.y += (hash(vec2(t, 1.0)) - 0.5) * 0.006 * p0.w;
            vec3 c = texture(texture0, uv).rgb;
            float g = dot(c, vec3(0.299, 0.587, 0.114));
            vec3 sepia = vec3(g * 1.07 + 0.06, g * 0.88 + 0.03, g * 0.62);
            c = mix(c, sepia, p0.x);
            c += (hash(floor(uv * resolution) + t * 91.0) - 0.5) * 0.35 * p0.y;
            for (int i = 0; i < 4; i++) {
                float fi = float(i);
                if (hash(vec2(t * 1.3, fi)) < p0.z * 0.8) {
                    float x = hash(vec2(t, fi + 3.0));
                    float d = abs(uv.x - x) * resolution.x;
                    c = mix(c, vec3(0.9, 0.85, 0.75), 0.6 * smoothstep(1.6, 0.0, d));
                }
            }
            c *= 1.0 - p0.w * hash(vec2(t, 7.0)) * 0.8;
            vec2 d = (uv - 0.5) * vec2(1.0, 0.85);
            c *= mix(1.0, smoothstep(0.82, 0.22, length(d)), p1.x);
            finalColor = vec4(clamp(c, 0.0, 1.0), 1.0);
        }
        """;

    // Shards around the impact: angular sectors cut by rings, both jittered, each shard shifting
    // the picture behind it a little (refraction) and a thin bright line along every crack.
    const string BrokenGlass = """
        // p0 = (intensity, impact x, impact y, seed)
        void main() {
            float amount = p0.x;
            vec2 center = p0.yz;
            float seed = p0.w * 0.137;
            vec2 uv = fragTexCoord;
            vec2 aspect = vec2(resolution.x / resolution.y, 1.0);
            vec2 p = (uv - center) * aspect;
            float r = length(p);
            float a = atan(p.y, p.x) / 6.2831853 + 0.5;
            float sectors = 15.0;
            float ringWidth = 0.13;
            float ringJitter = hash(vec2(floor(a * sectors), 3.0 + seed)) * 0.8;
            float rr = r / ringWidth + ringJitter;
            float ring = floor(rr);
            float sa = a * sectors + (hash(vec2(ring, 5.0 + seed)) - 0.5) * 0.7;
            vec2 id = vec2(floor(sa), ring) + seed;
            vec2 offset = (vec2(hash(id), hash(id + 17.0)) - 0.5) * 0.035 * amount * smoothstep(0.02, 0.12, r);
            vec3 c = texture(texture0, uv + offset).rgb;
            float dSector = abs(fract(sa) - 0.5);
            dSector = (0.5 - dSector) / sectors * 6.2831853 * r;
            float fr = fract(rr);
            float dRing = min(fr, 1.0 - fr) * ringWidth;
            float line = smoothstep(2.2 / resolution.y, 0.0, min(dSector, dRing)) * amount;
            c += (hash(id + 3.0) - 0.5) * 0.1 * amount;
            c = mix(c, vec3(0.93, 0.97, 1.0), line * 0.85);
            finalColor = vec4(clamp(c, 0.0, 1.0), 1.0);
        }
        """;

    // Rows slide sideways along a travelling sine.
    const string Wave = """
        // p0 = (intensity, waves over the height, cycles per second)
        void main() {
            vec2 uv = fragTexCoord;
            uv.x += sin((uv.y * p0.y + time * p0.z) * 6.2831853) * 0.03 * p0.x;
            finalColor = vec4(texture(texture0, clamp(uv, 0.0, 1.0)).rgb, 1.0);
        }
        """;

    // A soft, wobbling, brightened picture with a violet cast, as if remembered.
    const string Dream = """
        // p0.x = distortion
        void main() {
            float amount = clamp(p0.x, 0.0, 2.0);
            vec2 uv = fragTexCoord;
            float edge = smoothstep(0.1, 0.75, length(uv - 0.5));
            uv += vec2(sin(uv.y * 9.0 + time * 1.9), cos(uv.x * 8.0 + time * 1.6)) * 0.018 * amount * (0.4 + edge);
            vec2 s = vec2(6.0 / resolution.x, 6.0 / resolution.y) * amount;
            vec3 c = texture(texture0, uv).rgb * 0.4;
            c += texture(texture0, uv + vec2(s.x, 0.0)).rgb * 0.15;
            c += texture(texture0, uv - vec2(s.x, 0.0)).rgb * 0.15;
            c += texture(texture0, uv + vec2(0.0, s.y)).rgb * 0.15;
            c += texture(texture0, uv - vec2(0.0, s.y)).rgb * 0.15;
            vec3 tinted = c * vec3(1.02, 0.94, 1.12) + vec3(0.08, 0.05, 0.12);
            float v = smoothstep(0.9, 0.3, length(uv - 0.5));
            c = mix(c, mix(vec3(0.95, 0.9, 1.0), tinted, v), clamp(amount, 0.0, 1.0));
            finalColor = vec4(clamp(c, 0.0, 1.0), 1.0);
        }
        """;

    // A glow creeps in from the edges, strongest at the bottom, as the fade goes from 0 to 1:
    // the bottom colour at the edge, the top colour further in.
    const string FireGradient = """
        // p0.x = fade, p1 = bottom colour, p2 = top colour
        void main() {
            float amount = p0.x;
            vec2 uv = fragTexCoord;
            vec3 c = texture(texture0, uv).rgb;
            vec2 d = abs(uv - 0.5) * 2.0;
            float edge = max(max(d.x, d.y), 1.0 - uv.y * 1.6);
            float n = hash(floor(uv * 40.0) + floor(time * 12.0)) * 0.08 + sin(uv.x * 31.0 + time * 7.0) * 0.03;
            float glow = smoothstep(1.0 - amount * 1.1, 1.0, edge + n) * amount;
            float inner = clamp((1.0 - edge) * 3.0, 0.0, 1.0);
            vec4 fire = mix(p1, vec4(p2.rgb, max(p2.a, 0.5)), inner);
            c = mix(c, fire.rgb, clamp(glow * 1.2 * fire.a, 0.0, 1.0));
            c += p1.rgb * vec3(0.25, 0.1, 0.02) * amount;
            finalColor = vec4(clamp(c, 0.0, 1.0), 1.0);
        }
        """;
}
