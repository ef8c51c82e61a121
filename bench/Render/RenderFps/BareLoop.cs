/*
 * Draws a BenchScene in a plain Raylib window and times it. Run opens the window first, because
 * the shader and mesh uploads need its graphics context, then works out each item's matrix and
 * bounding sphere once. The local Frame function only culls and draws with those results, one call
 * per shape or one per group. The transforms, spheres and items lists share one index, and the
 * groups store that index, so their order must stay the same. Nothing moves between frames, which
 * is why the matrices and the frustum are never rebuilt.
 */
using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Driftwell.Bench.Render;

/// <summary>
/// The peers: plain Raylib-cs programs drawing the same shapes with the same per-vertex lighting, either
/// one DrawMesh per shape or one DrawMeshInstanced per mesh and colour. They use the engine's mesh data
/// (so every loop rasterises the same triangles) mirrored along Z into Raylib's right-handed world,
/// which shows the same picture with the same faces kept by back-face culling. Like ours, they leave out
/// each frame the shapes whose bounding sphere is outside the camera's view.
/// </summary>
internal static unsafe class BareLoop
{
    /// <summary>
    /// GLSL wants the version directive ahead of other code, so each shader source is put together
    /// with this in front.
    /// </summary>
    private const string Version = "#version 330\n";

    /// <summary>
    /// Raylib fills the vertex inputs, mvp, matModel and colDiffuse by these names, so renaming one
    /// breaks the link. Run sets toLight and ambientColor itself.
    /// </summary>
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

    /// <summary>
    /// Here mvp carries no per-shape transform, so the position goes through instanceTransform
    /// first. The lighting must stay equal to that in Vertex, or the two modes stop being
    /// comparable.
    /// </summary>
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

    /// <summary>
    /// Multiplied in after the world matrix, so it flips the finished world position: (2, 0, 3)
    /// becomes (2, 0, -3).
    /// </summary>
    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1, 1, -1);

    /// <summary>Frames per second, uncapped, and how many shapes the last frame drew.</summary>
    public static (double Fps, int Drawn) Run(BenchScene scene, bool instanced, int warmup, int frames)
    {
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        Rl.InitWindow(540, 960, "Driftwell render bench (bare)");
        Rl.SetTargetFPS(0);
        var shader = Rl.LoadShaderFromMemory(instanced ? InstancedVertex : Vertex, Fragment);
        // DrawMeshInstanced takes the slot for its per-instance matrices from the MatrixModel
        // location, so that location has to name the attribute; this shader has no matModel
        // uniform to find.
        if (instanced) shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Rl.GetShaderLocationAttrib(shader, "instanceTransform");
        // The light turns with the world: mirrored along Z, pointing back toward the light.
        var toLight = Vector3.Normalize(new Vector3(-BenchScene.LightDirection.X, -BenchScene.LightDirection.Y, BenchScene.LightDirection.Z));
        // Copied to a local because the address of a static field cannot be taken without pinning
        // it.
        var ambient = BenchScene.Ambient;
        // Uniforms keep their values in the shader program, so setting the light once before the
        // first frame is enough.
        Rl.SetShaderValue(shader, Rl.GetShaderLocation(shader, "toLight"), &toLight, ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(shader, Rl.GetShaderLocation(shader, "ambientColor"), &ambient, ShaderUniformDataType.Vec3);

        var meshes = new Dictionary<BenchScene.Shape, Mesh>();
        var materials = new Material[BenchScene.Colours.Length];
        for (var i = 0; i < materials.Length; i++)
        {
            materials[i] = Rl.LoadMaterialDefault();
            materials[i].Shader = shader;
            var c = BenchScene.Colours[i];
            // Raylib passes the albedo colour to the shader as colDiffuse. The cast drops the
            // fraction: 0.85 gives 216.75, stored as 216.
            materials[i].Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color((byte)(c.X * 255), (byte)(c.Y * 255), (byte)(c.Z * 255), (byte)(c.W * 255));
        }

        // Raylib matrices are column-vector ones: the transpose of System.Numerics' row-vector matrices.
        var transforms = scene.Items.Select(item => Matrix4x4.Transpose(BenchScene.World(item) * MirrorZ)).ToArray();
        var spheres = scene.Items.Select(BoundingSphere).ToArray();
        // One group for each pair of shape and colour, since an instanced call takes a single mesh
        // and material. The 2,000 boxes in four colours make 4 groups of 500. Visible is sized for
        // the whole group and reused, so no frame has to allocate it.
        var groups = scene.Items.Select((item, i) => (item, i)).GroupBy(x => (x.item.Shape, x.item.Colour))
            .Select(g => (g.Key.Shape, g.Key.Colour, Members: g.Select(x => x.i).ToArray(), Visible: new Matrix4x4[g.Count()])).ToArray();
        foreach (var item in scene.Items)
            if (!meshes.ContainsKey(item.Shape)) meshes[item.Shape] = Upload(GameEngine(item.Shape));

        // The camera gets the same Z flip as the shapes: a scene camera at (0, 16, -12) stands at
        // (0, 16, 12) here.
        var camera = new Camera3D
        {
            Position = scene.CameraPosition * new Vector3(1, 1, -1),
            Target = scene.CameraTarget * new Vector3(1, 1, -1),
            Up = Vector3.UnitY,
            FovY = scene.FieldOfView,
            Projection = CameraProjection.Perspective,
        };
        // The aspect ratio, 0.5625, repeats the size given to InitWindow; change both together, or
        // culling no longer fits the picture.
        var frustum = new BareFrustum(camera.Position, camera.Target, camera.Up, camera.FovY, 540f / 960f, 0.01f, scene.FarClip);
        var items = scene.Items;
        var drawn = 0;
        void Frame()
        {
            // Reset on each frame, so Run returns the count of the last frame and not a running
            // total.
            drawn = 0;
            Rl.BeginDrawing();
            Rl.ClearBackground(new Raylib_cs.Color(48, 112, 158, 255));
            Rl.BeginMode3D(camera);
            if (instanced)
            {
                foreach (var (shape, colour, members, visible) in groups)
                {
                    // Visible matrices are packed at the front of the buffer. Entries from count
                    // onward may be left over from an earlier frame, and passing count keeps them
                    // from being drawn.
                    var count = 0;
                    foreach (var i in members)
                        if (frustum.Sees(spheres[i].Centre, spheres[i].Radius)) visible[count++] = transforms[i];
                    if (count > 0) Rl.DrawMeshInstanced(meshes[shape], materials[colour], visible, count);
                    drawn += count;
                }
            }
            else
            {
                for (var i = 0; i < items.Count; i++)
                {
                    if (!frustum.Sees(spheres[i].Centre, spheres[i].Radius)) continue;
                    Rl.DrawMesh(meshes[items[i].Shape], materials[items[i].Colour], transforms[i]);
                    drawn++;
                }
            }
            Rl.EndMode3D();
            Rl.EndDrawing();
        }

        // Warm-up frames go through the same path before the clock starts, which keeps first-use
        // costs out of the result.
        for (var i = 0; i < warmup; i++) Frame();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (var i = 0; i < frames; i++) Frame();
        var fps = frames / clock.Elapsed.TotalSeconds;
        // Taken after the rate is computed, so saving does not count, and before CloseWindow,
        // while there is still a picture to read.
        if (Environment.GetEnvironmentVariable("RENDER_FPS_SHOT") is { Length: > 0 } shot) Rl.TakeScreenshot(shot);
        Rl.CloseWindow();
        return (fps, drawn);
    }

    /// <summary>The shape's bounding sphere in Raylib's (mirrored) world.</summary>
    private static (Vector3 Centre, float Radius) BoundingSphere(BenchScene.Item item)
    {
        var mesh = GameEngine(item.Shape);
        var centre = Vector3.Transform(mesh.Bounds.Center, BenchScene.World(item) * MirrorZ);
        // The largest absolute scale keeps the sphere around an unevenly scaled shape: a cylinder
        // scaled (0.8, 1.2, 0.8) gets 1.2 times its radius. Rotation and mirroring leave lengths
        // alone.
        var scale = MathF.Max(MathF.Abs(item.Scale.X), MathF.Max(MathF.Abs(item.Scale.Y), MathF.Abs(item.Scale.Z)));
        return (centre, mesh.BoundingRadius * scale);
    }

    /// <summary>
    /// Engine types are written in full because plain Mesh means Raylib's struct here. The last arm
    /// catches every other value, so a shape added to the enum would be drawn as a plane until it
    /// gets its own arm.
    /// </summary>
    private static Driftwell.Engine.Mesh GameEngine(BenchScene.Shape shape) => shape switch
    {
        BenchScene.Shape.Box => Driftwell.Engine.Mesh.Box(),
        BenchScene.Shape.Sphere => Driftwell.Engine.Mesh.Sphere(),
        BenchScene.Shape.Cylinder => Driftwell.Engine.Mesh.Cylinder(),
        _ => Driftwell.Engine.Mesh.Plane(),
    };

    /// <summary>
    /// Copies the engine's mesh unmirrored, as the flip is already in each transform. The buffers
    /// come from Raylib's allocator because the Raylib mesh holds raw pointers to them. Positions
    /// and normals take three floats per vertex, so vertex 2 fills slots 6 to 8; indices are
    /// 16-bit.
    /// </summary>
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
        // False asks for static buffers, which suits vertices that are not changed after this.
        Rl.UploadMesh(ref mesh, false);
        return mesh;
    }
}
