namespace Driftwell.Engine.Platform.Raylib;

/// <summary>
/// The one shader the 3D pass draws with. Lighting is worked out per vertex (ambient plus one directional
/// light, Lambert diffuse), so the fragment stage only passes the colour on: a software rasteriser spends
/// its time per pixel, and flat-ish primitives look the same either way.
/// </summary>
internal static class RaylibShaders
{
    /// <summary>Attribute slots, fixed in the shader so every batch's vertex array can use them as they are.</summary>
    public const uint PositionAttribute = 0;
    public const uint NormalAttribute = 1;
    /// <summary>A mat4 per instance takes four slots, from this one on.</summary>
    public const uint InstanceAttribute = 2;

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
            gl_Position = viewProjection * world;
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;

        void main()
        {
            finalColor = fragColor;
        }
        """;
}
