using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Driftwell.Bench.Render;

/// <summary>
/// The peers: plain Raylib-cs programs drawing the same shapes with the same per-vertex lighting, either
/// one DrawMesh per shape or one DrawMeshInstanced per mesh and colour. They use the engine's mesh data
/// (so every loop rasterises the same triangles) mirrored along Z into Raylib's right-handed world,
/// which shows the same picture with the same faces kept by back-face culling.
/// </summary>
internal static unsafe class BareLoop
{
    private const string Version = "#version 330\n";

    private const string Vertex = Version + """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform vec4 colDiffuse;
        uniform vec3 toLight;
        uniform vec3 ambientColor;
        out vec4 fragColor;
        void main()
        {
            vec3 n = normalize(mat3(matModel) * vertexNormal);
            vec3 light = ambientColor + vec3(max(dot(n, toLight), 0.0));
            fragColor = vec4(colDiffuse.rgb * light, colDiffuse.a);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string InstancedVertex = Version + """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec4 colDiffuse;
        uniform vec3 toLight;
        uniform vec3 ambientColor;
        out vec4 fragColor;
        void main()
        {
            vec3 n = normalize(mat3(instanceTransform) * vertexNormal);
            vec3 light = ambientColor + vec3(max(dot(n, toLight), 0.0));
            fragColor = vec4(colDiffuse.rgb * light, colDiffuse.a);
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = Version + """
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1, 1, -1);

    public static double Run(BenchScene scene, bool instanced, int warmup, int frames)
    {
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        Rl.InitWindow(540, 960, "Driftwell render bench (bare)");
        Rl.SetTargetFPS(0);
        var shader = Rl.LoadShaderFromMemory(instanced ? InstancedVertex : Vertex, Fragment);
        if (instanced) shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Rl.GetShaderLocationAttrib(shader, "instanceTransform");
        // The light turns with the world: mirrored along Z, pointing back toward the light.
        var toLight = Vector3.Normalize(new Vector3(-BenchScene.LightDirection.X, -BenchScene.LightDirection.Y, BenchScene.LightDirection.Z));
        var ambient = BenchScene.Ambient;
        Rl.SetShaderValue(shader, Rl.GetShaderLocation(shader, "toLight"), &toLight, ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(shader, Rl.GetShaderLocation(shader, "ambientColor"), &ambient, ShaderUniformDataType.Vec3);

        var meshes = new Dictionary<BenchScene.Shape, Mesh>();
        var materials = new Material[BenchScene.Colours.Length];
        for (var i = 0; i < materials.Length; i++)
        {
            materials[i] = Rl.LoadMaterialDefault();
            materials[i].Shader = shader;
            var c = BenchScene.Colours[i];
            materials[i].Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color((byte)(c.X * 255), (byte)(c.Y * 255), (byte)(c.Z * 255), (byte)(c.W * 255));
        }

        // Raylib matrices are column-vector ones: the transpose of System.Numerics' row-vector matrices.
        var transforms = scene.Items.Select(item => Matrix4x4.Transpose(BenchScene.World(item) * MirrorZ)).ToArray();
        var groups = scene.Items.Select((item, i) => (item, i)).GroupBy(x => (x.item.Shape, x.item.Colour))
            .Select(g => (g.Key.Shape, g.Key.Colour, Transforms: g.Select(x => transforms[x.i]).ToArray())).ToArray();
        foreach (var item in scene.Items)
            if (!meshes.ContainsKey(item.Shape)) meshes[item.Shape] = Upload(GameEngine(item.Shape));

        var camera = new Camera3D
        {
            Position = scene.CameraPosition * new Vector3(1, 1, -1),
            Target = scene.CameraTarget * new Vector3(1, 1, -1),
            Up = Vector3.UnitY,
            FovY = scene.FieldOfView,
            Projection = CameraProjection.Perspective,
        };
        var items = scene.Items;
        void Frame()
        {
            Rl.BeginDrawing();
            Rl.ClearBackground(new Raylib_cs.Color(48, 112, 158, 255));
            Rl.BeginMode3D(camera);
            if (instanced)
                foreach (var (shape, colour, group) in groups)
                    Rl.DrawMeshInstanced(meshes[shape], materials[colour], group, group.Length);
            else
                for (var i = 0; i < items.Count; i++)
                    Rl.DrawMesh(meshes[items[i].Shape], materials[items[i].Colour], transforms[i]);
            Rl.EndMode3D();
            Rl.EndDrawing();
        }

        for (var i = 0; i < warmup; i++) Frame();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (var i = 0; i < frames; i++) Frame();
        var fps = frames / clock.Elapsed.TotalSeconds;
        if (Environment.GetEnvironmentVariable("RENDER_FPS_SHOT") is { Length: > 0 } shot) Rl.TakeScreenshot(shot);
        Rl.CloseWindow();
        return fps;
    }

    private static Driftwell.Engine.Mesh GameEngine(BenchScene.Shape shape) => shape switch
    {
        BenchScene.Shape.Box => Driftwell.Engine.Mesh.Box(),
        BenchScene.Shape.Sphere => Driftwell.Engine.Mesh.Sphere(),
        BenchScene.Shape.Cylinder => Driftwell.Engine.Mesh.Cylinder(),
        _ => Driftwell.Engine.Mesh.Plane(),
    };

    private static Mesh Upload(Driftwell.Engine.Mesh source)
    {
        var mesh = new Mesh { VertexCount = source.VertexCount, TriangleCount = source.TriangleCount };
        mesh.Vertices = (float*)Rl.MemAlloc((uint)(source.VertexCount * 3 * sizeof(float)));
        mesh.Normals = (float*)Rl.MemAlloc((uint)(source.VertexCount * 3 * sizeof(float)));
        mesh.Indices = (ushort*)Rl.MemAlloc((uint)(source.Indices.Length * sizeof(ushort)));
        for (var i = 0; i < source.VertexCount; i++)
        {
            var p = source.Positions[i];
            var n = source.Normals[i];
            mesh.Vertices[i * 3] = p.X; mesh.Vertices[i * 3 + 1] = p.Y; mesh.Vertices[i * 3 + 2] = p.Z;
            mesh.Normals[i * 3] = n.X; mesh.Normals[i * 3 + 1] = n.Y; mesh.Normals[i * 3 + 2] = n.Z;
        }
        for (var i = 0; i < source.Indices.Length; i++) mesh.Indices[i] = source.Indices[i];
        Rl.UploadMesh(ref mesh, false);
        return mesh;
    }
}
