/*
 * Draws a SceneSnapshot in a plain Raylib window and returns the mean frame time. Run opens the
 * window first, because the shader, meshes and materials need its graphics context, then turns the
 * items into a flat draw list. Its local Frame culls and draws that list, first untimed and then
 * under the stopwatch. Positions and directions go through Mirror and matrices through MirrorZ;
 * the two must flip the same axis, or culling, light and picture stop agreeing. The count of drawn
 * items goes back into the snapshot's Visible.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Driftwell.Bench.Game;

/// <summary>
/// The peer of the game's window: a plain Raylib-cs program drawing the snapshot's meshes with one
/// DrawMesh each, lit per vertex, skipping what lies outside the camera's view cone. The engine's world is
/// left-handed; mirrored along Z it becomes Raylib's right-handed one with the same picture.
/// </summary>
internal static unsafe class BareLoop
{
    /// <summary>
    /// Raylib binds vertexPosition, vertexNormal, mvp, matModel and colDiffuse by these names, so
    /// renaming one disconnects it. The inverse transpose keeps normals perpendicular to their
    /// surface under uneven scale. With unlit at 1 the mix yields white light, leaving the plain
    /// colour.
    /// </summary>
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform vec4 colDiffuse;
        uniform vec3 toLight;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform float unlit;
        out vec4 fragColor;
        void main()
        {
            vec3 n = normalize(transpose(inverse(mat3(matModel))) * vertexNormal);
            vec3 light = ambientColor + lightColor * max(dot(n, toLight), 0.0);
            fragColor = vec4(colDiffuse.rgb * mix(light, vec3(1.0), unlit), colDiffuse.a);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1, 1, -1);

    /// <summary>Milliseconds per frame, uncapped, over <paramref name="frames"/> frames after a warm-up.</summary>
    public static double Run(SceneSnapshot scene, int frames)
    {
        // Set before the window opens, so that its start-up messages are filtered too.
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        // This size is repeated in the aspect ratio behind tanH; change both together.
        Rl.InitWindow(540, 960, "Driftwell bare loop");
        Rl.SetTargetFPS(0);
        var shader = Rl.LoadShaderFromMemory(Vertex, Fragment);
        // Negated because the shader's dot product wants the direction towards the light, not the
        // way it shines.
        var toLight = Mirror(-Vector3.Normalize(scene.LightDirection));
        var lightColor = scene.LightColor;
        var ambient = scene.Ambient;
        // Uniform values stay with the shader program, so the light is set once; only unlit
        // changes between draws.
        Rl.SetShaderValue(shader, Rl.GetShaderLocation(shader, "toLight"), &toLight, ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(shader, Rl.GetShaderLocation(shader, "lightColor"), &lightColor, ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(shader, Rl.GetShaderLocation(shader, "ambientColor"), &ambient, ShaderUniformDataType.Vec3);
        var unlitLoc = Rl.GetShaderLocation(shader, "unlit");

        var meshes = new Dictionary<Driftwell.Engine.Mesh, Mesh>();
        var materials = new Dictionary<(Driftwell.Engine.Color, bool), Material>();
        var draws = new List<(Mesh Mesh, Material Material, bool Unlit, Matrix4x4 Transform, Vector3 Centre, float Radius)>();
        foreach (var item in scene.Items)
        {
            // Items sharing a mesh share one upload, and the cached copy is what gets unloaded at
            // the end.
            if (!meshes.TryGetValue(item.Mesh, out var mesh)) meshes[item.Mesh] = mesh = Upload(item.Mesh);
            if (!materials.TryGetValue((item.Color, item.Unlit), out var material))
            {
                // Each default material gets its own map array, so setting this albedo leaves the
                // other cached materials alone.
                material = Rl.LoadMaterialDefault();
                material.Shader = shader;
                material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(item.Color);
                materials[(item.Color, item.Unlit)] = material;
            }
            // System.Numerics multiplies row vectors, so World applies first and the mirror
            // second. The transpose then gives the column-vector layout Raylib expects, with the
            // translation in the last column.
            draws.Add((mesh, material, item.Unlit, Matrix4x4.Transpose(item.World * MirrorZ), Mirror(item.Centre), item.Radius));
        }

        var forward = Vector3.Transform(Vector3.UnitZ, scene.CameraRotation);
        var up = Vector3.Transform(Vector3.UnitY, scene.CameraRotation);
        var camera = new Camera3D(Mirror(scene.CameraPosition), Mirror(scene.CameraPosition + forward), Mirror(up), scene.FieldOfView, CameraProjection.Perspective);
        var viewForward = Mirror(forward);
        // With no camera rotation, forward mirrors to (0, 0, -1) and up stays (0, 1, 0), so this
        // cross product gives right as (1, 0, 0).
        var viewRight = Vector3.Normalize(Vector3.Cross(viewForward, Mirror(up)));
        var viewUp = Vector3.Cross(viewRight, viewForward);
        // Dividing by 360 halves the vertical angle while converting degrees to radians: 60
        // degrees gives tan 30 = 0.577, and tanH becomes 0.325.
        var tanV = MathF.Tan(scene.FieldOfView * MathF.PI / 360f);
        var tanH = tanV * 540f / 960f;
        var background = ToRaylib(scene.Background);

        var visible = 0;
        void Frame()
        {
            visible = 0;
            Rl.BeginDrawing();
            Rl.ClearBackground(background);
            Rl.BeginMode3D(camera);
            foreach (var d in draws)
            {
                var v = d.Centre - camera.Position;
                var z = Vector3.Dot(v, viewForward);
                // Skips an item just when its whole sphere lies before the near plane or beyond
                // the far one.
                if (z + d.Radius < scene.Near || z - d.Radius > scene.Far) continue;
                // The side planes slant, so the sphere needs more slack than its radius: at a
                // tangent of 0.577 the exact factor is 1.155, which 1.2 covers.
                if (MathF.Abs(Vector3.Dot(v, viewRight)) > z * tanH + d.Radius * 1.2f) continue;
                if (MathF.Abs(Vector3.Dot(v, viewUp)) > z * tanV + d.Radius * 1.2f) continue;
                var unlit = d.Unlit ? 1f : 0f;
                // Must precede DrawMesh, which draws at once with the uniform's current value.
                Rl.SetShaderValue(shader, unlitLoc, &unlit, ShaderUniformDataType.Float);
                Rl.DrawMesh(d.Mesh, d.Material, d.Transform);
                visible++;
            }
            Rl.EndMode3D();
            Rl.EndDrawing();
        }

        // Warm-up frames, kept off the clock.
        for (var i = 0; i < 120; i++) Frame();
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++) Frame();
        // Needs a positive frame count, as it is the divisor.
        var ms = clock.Elapsed.TotalMilliseconds / frames;
        scene.Visible = visible;

        // Graphics resources are released while the window's context still exists.
        foreach (var m in meshes.Values) Rl.UnloadMesh(m);
        Rl.UnloadShader(shader);
        Rl.CloseWindow();
        return ms;
    }

    private static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>
    /// The casts truncate, so 0.5 becomes 127; channels are expected within 0 to 1 to fit a byte.
    /// </summary>
    private static Raylib_cs.Color ToRaylib(Driftwell.Engine.Color c) =>
        new((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)(c.A * 255));

    private static Mesh Upload(Driftwell.Engine.Mesh source)
    {
        // The counts come first because the Alloc calls size their buffers from them, with three
        // ushort indices per triangle.
        var mesh = new Mesh { VertexCount = source.VertexCount, TriangleCount = source.TriangleCount };
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocIndices();
        var positions = mesh.VerticesAs<Vector3>();
        var normals = mesh.NormalsAs<Vector3>();
        var indices = mesh.IndicesAs<ushort>();
        source.Positions.CopyTo(positions);
        source.Normals.CopyTo(normals);
        source.Indices.CopyTo(indices);
        // Passed by reference because the upload writes the buffer ids into the struct; returning
        // an earlier copy would lose them. False asks for static buffers.
        Rl.UploadMesh(ref mesh, false);
        return mesh;
    }
}
