namespace Driftwell.Engine.Platform.Raylib;

/// <summary>
/// The one shader the 3D pass draws with. Lighting is worked out per vertex (ambient plus one directional
/// light, Lambert diffuse), so the fragment stage only passes the colour on: a software rasteriser spends
/// its time per pixel, and flat-ish primitives look the same either way. Water is the exception: its
/// fragments are lit per pixel over a swell of a few long waves and fine ripples, made from the world
/// position and the time (sums of sines at unrelated lengths and a hashed value noise, so nothing repeats
/// the way a scrolled texture tiles), with a sun glint and the foam of the wake points.
/// </summary>
internal static class RaylibShaders
{
    /// <summary>Attribute slots, fixed in the shader so every batch's vertex array can use them as they are.</summary>
    public const uint PositionAttribute = 0;
    public const uint NormalAttribute = 1;
    /// <summary>A mat4 per instance takes four slots, from this one on.</summary>
    public const uint InstanceAttribute = 2;

    /// <summary>Wake points the water shader takes (the size of its uniform array).</summary>
    public const int WakePoints = WakeTrail.Capacity;

    public const string LitVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec3 vertexNormal;
        layout(location = 2) in mat4 instanceTransform;

        uniform mat4 viewProjection;
        uniform vec4 baseColor;
        uniform vec3 toLight;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform float unlit;

        out vec4 fragColor;
        out vec3 worldPosition;

        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            // Normals go through the inverse scale, so stretched boxes keep their shading right.
            mat3 basis = mat3(instanceTransform);
            vec3 invScaleSq = vec3(1.0 / max(dot(basis[0], basis[0]), 1e-12),
                                   1.0 / max(dot(basis[1], basis[1]), 1e-12),
                                   1.0 / max(dot(basis[2], basis[2]), 1e-12));
            vec3 normal = normalize(basis * (vertexNormal * invScaleSq));
            vec3 light = ambientColor + lightColor * max(dot(normal, toLight), 0.0);
            fragColor = vec4(baseColor.rgb * mix(light, vec3(1.0), unlit), baseColor.a);
            worldPosition = world.xyz;
            gl_Position = viewProjection * world;
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec4 fragColor;
        in vec3 worldPosition;

        uniform vec4 baseColor;
        uniform vec3 toLight;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform float water;
        uniform float time;
        uniform vec3 cameraPosition;
        uniform vec4 wake[24];
        uniform int wakeCount;

        out vec4 finalColor;

        float hash(vec2 p)
        {
            p = fract(p * vec2(123.34, 456.21));
            p += dot(p, p + 45.32);
            return fract(p.x * p.y);
        }

        float noise(vec2 p)
        {
            vec2 i = floor(p);
            vec2 f = fract(p);
            vec2 u = f * f * (3.0 - 2.0 * f);
            return mix(mix(hash(i), hash(i + vec2(1.0, 0.0)), u.x),
                       mix(hash(i + vec2(0.0, 1.0)), hash(i + vec2(1.0, 1.0)), u.x), u.y);
        }

        // One long wave: adds its height to h and its slope to g.
        void swell(vec2 p, vec2 dir, float k, float speed, float amp, inout float h, inout vec2 g)
        {
            float phase = dot(dir, p) * k + time * speed;
            h += amp * sin(phase);
            g += amp * k * cos(phase) * dir;
        }

        void main()
        {
            if (water < 0.5)
            {
                finalColor = fragColor;
                return;
            }
            vec2 p = worldPosition.xz;
            float h = 0.0;
            vec2 g = vec2(0.0);
            swell(p, vec2(0.80, 0.60), 0.55, 1.10, 0.16, h, g);
            swell(p, vec2(-0.45, 0.89), 0.83, 1.37, 0.10, h, g);
            swell(p, vec2(0.97, -0.24), 1.31, 1.91, 0.06, h, g);
            swell(p, vec2(-0.71, -0.70), 2.17, 2.63, 0.035, h, g);
            float ripple = noise(p * 1.7 + vec2(time * 0.35, -time * 0.21));
            float ripple2 = noise(p * 3.9 - vec2(time * 0.52, time * 0.44));
            g += (vec2(ripple, ripple2) - 0.5) * 0.14;

            vec3 normal = normalize(vec3(-g.x, 1.0, -g.y));
            vec3 light = ambientColor + lightColor * max(dot(normal, toLight), 0.0);
            vec3 toEye = normalize(cameraPosition - worldPosition);
            float glint = pow(max(dot(normal, normalize(toLight + toEye)), 0.0), 80.0);
            // Crests a shade lighter than troughs.
            vec3 color = baseColor.rgb * light * (0.93 + 0.35 * h) + vec3(0.55 * glint);

            // The wake: each point a spreading ring round a fading core, broken up by the ripples.
            float foam = 0.0;
            for (int i = 0; i < wakeCount; i++)
            {
                vec4 w = wake[i];
                float d = distance(p, w.xy);
                float age = w.z;
                float ring = 1.0 - smoothstep(0.0, 0.3 + 0.4 * age, abs(d - (0.35 + 1.4 * age)));
                float core = 1.0 - smoothstep(0.2, 0.55 + 0.35 * age, d);
                foam = max(foam, (0.4 * ring + core * (1.0 - age)) * (1.0 - age) * w.w);
            }
            foam = clamp(foam * (0.7 + 0.6 * ripple2), 0.0, 1.0);
            color = mix(color, vec3(0.93, 0.97, 1.0), foam * 0.9);
            finalColor = vec4(color, baseColor.a);
        }
        """;
}
