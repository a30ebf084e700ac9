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
        // An even colour laid over the whole picture after it was drawn (premultiplied, alpha in a):
        // a look that reads the picture only through weighted sums adding to 1 lays it over the sum.
        uniform vec4 cover;
        vec3 covered(vec3 c) { return c * (1.0 - cover.a) + cover.rgb; }
        #ifdef WARP
        // A wave before this look, drawn in the same pass: each read of the picture is bent the way
        // the wave's own pass would have bent it. warp = (intensity, waves over the height, cycles per second).
        // Reads past the picture's edge are left to its texture's clamp-to-edge wrap, which gives
        // what a clamp of the coordinates would, for nothing.
        uniform vec4 warp;
        vec2 bent(vec2 uv) { return vec2(uv.x + sin((uv.y * warp.y + time * warp.z) * 6.2831853) * 0.03 * warp.x, uv.y); }
        #else
        vec2 bent(vec2 uv) { return uv; }
        #endif
        vec3 pic(vec2 uv) { return texture(texture0, bent(uv)).rgb; }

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

    // Sepia, grain, a few vertical scratches, flicker and a dark vignette. What is the same for
    // every pixel of a frame (the shake, the flicker, where the scratches are) comes from
    // OldFilmFrame, once a frame; the grain is a small integer hash, far cheaper than a sine.
    // Every step is a straight-line change of the colour, so the look can also be drawn with each
    // picture as it is laid (DRAWN: premultiplied colours, constant terms scaled by alpha): the
    // pictures then blend to what the whole-picture pass would make, with no pass at all.
    const string OldFilm = """
        // p0 = (sepia, grain, grain seed, vignette), p1 = (shake, brightness), p2 = the scratches' x (off the picture when not shown)
        float grain(vec2 p, float seed) {
            uvec2 q = uvec2(ivec2(p) + 4096) * uvec2(1597334673u, 3812015801u);
            uint n = (q.x ^ q.y ^ uint(seed)) * 1597334673u;
            n ^= n >> 16u;
            n *= 0x7feb352du;
            n ^= n >> 15u;
            return float(n >> 8u) * (1.0 / 16777216.0);
        }
        vec3 film(vec3 c, float a, vec2 uv) {
            float g = dot(c, vec3(0.299, 0.587, 0.114));
            vec3 sepia = vec3(g * 1.07 + 0.06 * a, g * 0.88 + 0.03 * a, g * 0.62);
            c = mix(c, sepia, p0.x);
            c += (grain(floor(uv * resolution), p0.z) - 0.5) * 0.35 * p0.y * a;
            // Each scratch mixes a pale line in; all four at once, in the order they were laid.
            vec4 s = 1.0 - 0.6 * smoothstep(1.6, 0.0, abs(uv.x - p2) * resolution.x);
            c = mix(vec3(0.9, 0.85, 0.75) * a, c, s.x * s.y * s.z * s.w);
            c *= p1.y;
            vec2 d = (uv - 0.5) * vec2(1.0, 0.85);
            c *= mix(1.0, smoothstep(0.82, 0.22, length(d)), p0.w);
            return clamp(c, 0.0, a);
        }
        #ifdef DRAWN
        // The picture's lower left corner in window pixels; the shake moves the pictures themselves.
        uniform vec2 origin;
        void main() {
            vec4 s = texture(texture0, fragTexCoord) * fragColor;
        #ifdef OPAQUE
            // A whole kept picture: opaque, whatever alpha its blends left behind.
            s.a = 1.0;
        #endif
            finalColor = vec4(film(s.rgb, s.a, (gl_FragCoord.xy - origin) / resolution), s.a);
        }
        #else
        void main() {
            vec2 uv = fragTexCoord;
            uv.y += p1.x;
            finalColor = vec4(film(pic(uv), 1.0, uv), 1.0);
        }
        #endif
        """;

    // Cracks run out from the impact at uneven angles, wobbling a little, and a few broken rings
    // join them near it; each shard shifts the picture behind it (refraction) and catches a
    // little more or less light.
    const string BrokenGlass = """
        // p0 = (intensity, impact x, impact y, seed)
        const int N = 11;
        float seed;
        float boundary(int i) { return (float(i) + 0.15 + 0.7 * hash(vec2(float(i), seed))) / float(N); }
        vec2 dir(float t) { return vec2(cos((t - 0.5) * 6.2831853), sin((t - 0.5) * 6.2831853)); }
        float segment(vec2 p, vec2 a, vec2 b) {
            vec2 ab = b - a;
            float h = clamp(dot(p - a, ab) / dot(ab, ab), 0.0, 1.0);
            return length(p - a - ab * h);
        }
        void main() {
            float amount = p0.x;
            vec2 center = p0.yz;
            seed = p0.w * 0.137;
            vec2 uv = fragTexCoord;
            vec2 p = (uv - center) * vec2(resolution.x / resolution.y, 1.0);
            float r = length(p);
            float a = atan(p.y, p.x) / 6.2831853 + 0.5;
            float nearest = 1.0;
            int sector = N - 1;
            for (int i = 0; i < N; i++) {
                float b = boundary(i);
                // A crack zigzags: a straight piece between random kinks every few pixels.
                float q = r * 22.0;
                float zig = mix(hash(vec2(floor(q), float(i) + seed)), hash(vec2(floor(q) + 1.0, float(i) + seed)), fract(q));
                float bz = b + (zig - 0.5) * 0.016 / max(r * 6.2831853, 0.05);
                float d = abs(a - bz);
                nearest = min(nearest, min(d, 1.0 - d));
                if (a > b) sector = i;
            }
            float dRadial = nearest * 6.2831853 * r;
            float lo = boundary(sector);
            float hi = sector == N - 1 ? boundary(0) + 1.0 : boundary(sector + 1);
            // Rings are straight chords from one radial crack to the next, not all of them there.
            float dRing = 1.0;
            float ring = 0.0;
            for (int k = 0; k < 4; k++) {
                float rk = 0.08 * pow(1.85, float(k)) * (0.8 + 0.4 * hash(vec2(float(sector), float(k) + seed)));
                float rk2 = 0.08 * pow(1.85, float(k)) * (0.8 + 0.4 * hash(vec2(float(sector == N - 1 ? 0 : sector + 1), float(k) + seed)));
                vec2 e1 = dir(lo) * rk;
                vec2 e2 = dir(hi) * rk2;
                vec2 ab = e2 - e1;
                if (dot(p - e1, vec2(-ab.y, ab.x)) * dot(-e1, vec2(-ab.y, ab.x)) < 0.0) ring = float(k + 1);
                if (hash(vec2(float(sector) * 3.1, float(k) + seed + 9.0)) < 0.6) dRing = min(dRing, segment(p, e1, e2));
            }
            vec2 id = vec2(float(sector), ring) + seed;
            vec2 offset = (vec2(hash(id), hash(id + 17.0)) - 0.5) * 0.03 * amount * smoothstep(0.0, 0.1, r);
            vec3 c = pic(clamp(uv + offset, 0.0, 1.0));
            c *= 1.0 + (hash(id + 3.0) - 0.5) * 0.14 * amount;
            float px = 1.0 / resolution.y;
            float d = min(dRadial, dRing);
            float reach = smoothstep(1.4, 0.35, r);
            float line = smoothstep(1.8 * px, 0.0, d) * amount * reach;
            float glint = smoothstep(7.0 * px, 0.0, d) * 0.18 * amount * reach;
            c = mix(c, vec3(0.95, 0.98, 1.0), clamp(line * 0.9 + glint, 0.0, 1.0));
            c = mix(c, vec3(1.0), smoothstep(0.025, 0.0, r) * 0.6 * amount);
            finalColor = vec4(clamp(c, 0.0, 1.0), 1.0);
        }
        """;

    // Rows slide sideways along a travelling sine: the bend of pic(), with nothing after it.
    const string Wave = """
        // compiled with WARP; warp holds the wave's numbers
        void main() { finalColor = vec4(covered(pic(fragTexCoord)), 1.0); }
        """;

    // A soft, wobbling, brightened picture with a violet cast, as if remembered. Its blur is five
    // taps of the picture as it was drawn, the wave bending the blurred picture as a whole: the
    // blur of a still picture is then the same every frame, so it is made once into a texture of
    // its own (BLUR) and each frame reads that in one tap (BLUR_KEPT, as texture0).
    const string Dream = """
        // p0.x = distortion
        vec3 blur(vec2 uv, float amount) {
            vec2 s = vec2(6.0 / resolution.x, 6.0 / resolution.y) * amount;
            vec3 c = texture(texture0, uv).rgb * 0.4;
            c += texture(texture0, uv + vec2(s.x, 0.0)).rgb * 0.15;
            c += texture(texture0, uv - vec2(s.x, 0.0)).rgb * 0.15;
            c += texture(texture0, uv + vec2(0.0, s.y)).rgb * 0.15;
            c += texture(texture0, uv - vec2(0.0, s.y)).rgb * 0.15;
            return c;
        }
        #ifdef BLUR
        void main() { finalColor = vec4(blur(fragTexCoord, clamp(p0.x, 0.0, 2.0)), 1.0); }
        #else
        void main() {
            float amount = clamp(p0.x, 0.0, 2.0);
            vec2 uv = fragTexCoord;
            float edge = smoothstep(0.1, 0.75, length(uv - 0.5));
            uv += vec2(sin(uv.y * 9.0 + time * 1.9), cos(uv.x * 8.0 + time * 1.6)) * 0.018 * amount * (0.4 + edge);
        #ifdef BLUR_KEPT
            vec3 c = pic(uv);
        #else
            vec3 c = blur(bent(uv), amount);
        #endif
            // Before the colouring, which is not a sum: the cover was on the picture it blurs.
            c = covered(c);
            vec3 tinted = c * vec3(1.02, 0.94, 1.12) + vec3(0.08, 0.05, 0.12);
            float v = smoothstep(0.9, 0.3, length(uv - 0.5));
            c = mix(c, mix(vec3(0.95, 0.9, 1.0), tinted, v), clamp(amount, 0.0, 1.0));
            finalColor = vec4(clamp(c, 0.0, 1.0), 1.0);
        }
        #endif
        """;

    // Flames creep in from the edges, reaching further up from the bottom, as the fade goes from
    // 0 to 1: the bottom colour at the edge, the top colour where the flames thin out.
    const string FireGradient = """
        // p0.x = fade, p1 = bottom colour, p2 = top colour
        float vnoise(vec2 q) {
            vec2 i = floor(q);
            vec2 f = fract(q);
            f = f * f * (3.0 - 2.0 * f);
            return mix(mix(hash(i), hash(i + vec2(1.0, 0.0)), f.x), mix(hash(i + vec2(0.0, 1.0)), hash(i + vec2(1.0, 1.0)), f.x), f.y);
        }
        void main() {
            float fade = p0.x;
            vec2 uv = fragTexCoord;
            vec3 c = pic(uv);
            float edge = min(min(uv.x, 1.0 - uv.x), min(uv.y * 0.7, 1.0 - uv.y));
            float n = vnoise(vec2(uv.x * 8.0, uv.y * 6.0 - time * 1.5)) * 0.6 + vnoise(vec2(uv.x * 19.0, uv.y * 14.0 - time * 3.0)) * 0.4;
            float reach = max(fade * 0.2, 0.0001);
            float heat = clamp(1.0 - edge / reach + (n - 0.5) * 0.6, 0.0, 1.0) * fade;
            vec3 flame = mix(p2.rgb, p1.rgb, smoothstep(0.15, 0.85, heat));
            c = mix(c, flame, clamp(heat * 1.2, 0.0, 1.0));
            c += p1.rgb * 0.12 * fade;
            finalColor = vec4(clamp(c, 0.0, 1.0), 1.0);
        }
        """;
}
