/*
 * Renders the 3D scene by drawing each batch of the render queue as one instanced call. Load
 * compiles the shader and must succeed before Draw, which rebuilds the queue, sends the per-frame
 * uniforms, then draws solid batches before see-through ones. DrawBatch creates a batch's GPU
 * state on its first draw and keeps it in the batch's BackendData; batches of the same mesh share
 * one set of vertex and index buffers. Dispose frees what these steps created, so it needs the
 * same live GL context.
 */
using Rl = Raylib_cs.Raylib;
using System.Numerics;
using Raylib_cs;

namespace Driftwell.Engine.Platform.Raylib;

/// <summary>
/// The 3D pass of the Raylib back-end: one instanced draw per batch of the render queue, straight through
/// rlgl with buffers that live as long as their mesh or batch, so a steady frame uploads only the
/// instance matrices and allocates nothing.
/// </summary>
internal sealed unsafe class RaylibSceneRenderer : IDisposable
{
    private const int GlFloat = 0x1406;

    private readonly Dictionary<Mesh, GpuMesh> _meshes = new();
    /// <summary>
    /// Keeps the created GPU batches reachable for Dispose, since drawing finds them only through
    /// BackendData.
    /// </summary>
    private readonly List<GpuBatch> _batches = new();
    private Shader _shader;
    private int _viewProjectionLoc, _baseColorLoc, _toLightLoc, _lightColorLoc, _ambientLoc, _unlitLoc;
    private int _waterLoc, _timeLoc, _cameraLoc, _wakeLoc, _wakeCountLoc;
    /// <summary>
    /// Reused each frame; only the first count entries that SetWater gets are current, and the
    /// shader loop stops there.
    /// </summary>
    private readonly Vector4[] _wake = new Vector4[RaylibShaders.WakePoints];

    private sealed class GpuMesh
    {
        public uint PositionVbo, NormalVbo, IndexVbo;
        public int IndexCount;
    }

    private sealed class GpuBatch
    {
        public required GpuMesh Mesh;
        public uint Vao, InstanceVbo;
        /// <summary>
        /// Counted in instances, not bytes; 0 until GrowInstances first runs.
        /// </summary>
        public int Capacity;
    }

    public RenderQueue Queue { get; } = new();

    public void Load()
    {
        _shader = Rl.LoadShaderFromMemory(RaylibShaders.LitVertex, RaylibShaders.LitFragment);
        // Raylib falls back to its default shader when compiling fails, so a non-zero id alone
        // does not prove success.
        if (_shader.Id == 0 || _shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("The 3D shader did not compile on this OpenGL driver; see the Raylib warnings above.");
        _viewProjectionLoc = Rl.GetShaderLocation(_shader, "viewProjection");
        _baseColorLoc = Rl.GetShaderLocation(_shader, "baseColor");
        _toLightLoc = Rl.GetShaderLocation(_shader, "toLight");
        _lightColorLoc = Rl.GetShaderLocation(_shader, "lightColor");
        _ambientLoc = Rl.GetShaderLocation(_shader, "ambientColor");
        _unlitLoc = Rl.GetShaderLocation(_shader, "unlit");
        _waterLoc = Rl.GetShaderLocation(_shader, "water");
        _timeLoc = Rl.GetShaderLocation(_shader, "time");
        _cameraLoc = Rl.GetShaderLocation(_shader, "cameraPosition");
        _wakeLoc = Rl.GetShaderLocation(_shader, "wake");
        _wakeCountLoc = Rl.GetShaderLocation(_shader, "wakeCount");
    }

    /// <summary>Draws every renderer the camera sees; the caller has cleared the frame.</summary>
    public void Draw(GameEngine engine, Camera camera)
    {
        Queue.Build(engine, camera);
        // Flushes the shapes Raylib has queued so far, so they land under the 3D pass instead of
        // being drawn after it.
        Rlgl.DrawRenderBatchActive();
        // Uniform calls write to the enabled program, so this comes before all of them.
        Rlgl.EnableShader(_shader.Id);
        // System.Numerics multiplies row vectors while the shader multiplies column vectors, hence
        // the transpose.
        Rlgl.SetUniformMatrix(_viewProjectionLoc, Matrix4x4.Transpose(camera.ViewProjectionMatrix));
        SetLight(engine.MainLight);
        SetWater(engine, camera);
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();

        var batches = Queue.Batches;
        for (var i = 0; i < batches.Count; i++)
            if (!batches[i].Material.IsTransparent) DrawBatch(batches[i]);
        // See-through surfaces last, testing depth but not writing it, so solids behind them still show.
        Rlgl.DisableDepthMask();
        for (var i = 0; i < batches.Count; i++)
            if (batches[i].Material.IsTransparent) DrawBatch(batches[i]);
        // Clearing the depth buffer also obeys this mask; left off, the next frame would start
        // with old depths.
        Rlgl.EnableDepthMask();

        // Unbound so that later buffer bindings cannot alter the last batch's vertex array.
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.DisableDepthTest();
    }

    private void SetLight(Light? light)
    {
        Vector3 toLight, color, ambient;
        if (light is null)
        {
            // No light in the scene: colours as they are.
            toLight = Vector3.UnitY;
            color = Vector3.Zero;
            ambient = Vector3.One;
        }
        else
        {
            // The shader takes the direction from the surface towards the light, the reverse of
            // the way the light shines.
            toLight = -Vector3.Normalize(light.Direction);
            color = new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity;
            ambient = new Vector3(light.AmbientColor.R, light.AmbientColor.G, light.AmbientColor.B);
        }
        Rlgl.SetUniform(_toLightLoc, &toLight, (int)ShaderUniformDataType.Vec3, 1);
        Rlgl.SetUniform(_lightColorLoc, &color, (int)ShaderUniformDataType.Vec3, 1);
        Rlgl.SetUniform(_ambientLoc, &ambient, (int)ShaderUniformDataType.Vec3, 1);
    }

    /// <summary>What the water's fragments need besides the light: the time for its swell, the eye for its glint, the wake.</summary>
    private void SetWater(GameEngine engine, Camera camera)
    {
        var time = engine.Time.Time;
        var eye = camera.Transform.Position;
        // Without a wake the count is 0. It is still sent, so the shader does not go on looping
        // over an earlier frame's points.
        var count = engine.MainWake?.CopyTo(_wake, time) ?? 0;
        Rlgl.SetUniform(_timeLoc, &time, (int)ShaderUniformDataType.Float, 1);
        Rlgl.SetUniform(_cameraLoc, &eye, (int)ShaderUniformDataType.Vec3, 1);
        Rlgl.SetUniform(_wakeCountLoc, &count, (int)ShaderUniformDataType.Int, 1);
        if (count > 0)
            fixed (Vector4* points = _wake) Rlgl.SetUniform(_wakeLoc, points, (int)ShaderUniformDataType.Vec4, count);
    }

    private void DrawBatch(RenderBatch batch)
    {
        if (batch.Count == 0) return;
        var gpu = batch.BackendData as GpuBatch ?? CreateBatch(batch);
        var transforms = batch.Transforms;
        // Must be bound before GrowInstances, which records the instance attributes in whichever
        // vertex array is bound.
        Rlgl.EnableVertexArray(gpu.Vao);
        if (transforms.Length > gpu.Capacity) GrowInstances(gpu, transforms.Length);
        fixed (Matrix4x4* data = transforms)
            Rlgl.UpdateVertexBuffer(gpu.InstanceVbo, data, transforms.Length * sizeof(Matrix4x4), 0);

        var c = batch.Material.Color;
        var color = new Vector4(c.R, c.G, c.B, c.A);
        // Sent as floats because the shader blends by unlit and compares water with 0.5.
        var unlit = batch.Material.Unlit ? 1f : 0f;
        var water = batch.Material.Water ? 1f : 0f;
        Rlgl.SetUniform(_baseColorLoc, &color, (int)ShaderUniformDataType.Vec4, 1);
        Rlgl.SetUniform(_unlitLoc, &unlit, (int)ShaderUniformDataType.Float, 1);
        Rlgl.SetUniform(_waterLoc, &water, (int)ShaderUniformDataType.Float, 1);
        // The null pointer means offset 0 in the index buffer that the vertex array remembers.
        Rlgl.DrawVertexArrayElementsInstanced(0, gpu.Mesh.IndexCount, null, transforms.Length);
    }

    private GpuBatch CreateBatch(RenderBatch batch)
    {
        // Fetched before the new vertex array is bound, because a first upload in MeshFor unbinds
        // the current one.
        var mesh = MeshFor(batch.Mesh);
        var gpu = new GpuBatch { Mesh = mesh, Vao = Rlgl.LoadVertexArray() };
        Rlgl.EnableVertexArray(gpu.Vao);
        Rlgl.EnableVertexBuffer(mesh.PositionVbo);
        Rlgl.SetVertexAttribute(RaylibShaders.PositionAttribute, 3, GlFloat, false, 0, 0);
        Rlgl.EnableVertexAttribute(RaylibShaders.PositionAttribute);
        Rlgl.EnableVertexBuffer(mesh.NormalVbo);
        Rlgl.SetVertexAttribute(RaylibShaders.NormalAttribute, 3, GlFloat, false, 0, 0);
        Rlgl.EnableVertexAttribute(RaylibShaders.NormalAttribute);
        // The element buffer binding is stored in the vertex array, so DrawBatch need not bind it
        // again.
        Rlgl.EnableVertexBufferElement(mesh.IndexVbo);
        // Room for at least 16 instances: a batch of 5 gets 16, one of 40 gets 40.
        GrowInstances(gpu, Math.Max(batch.Count, 16));
        batch.BackendData = gpu;
        _batches.Add(gpu);
        return gpu;
    }

    /// <summary>Replaces the instance buffer of a bound vertex array with a bigger one.</summary>
    private static void GrowInstances(GpuBatch gpu, int needed)
    {
        if (gpu.InstanceVbo != 0) Rlgl.UnloadVertexBuffer(gpu.InstanceVbo);
        // At least doubles, so a slowly growing batch reallocates rarely: from 16, needing 17
        // gives 32 and needing 50 gives 50. Old contents are not copied; DrawBatch uploads all
        // transforms afterwards.
        var capacity = Math.Max(needed, gpu.Capacity * 2);
        gpu.InstanceVbo = Rlgl.LoadVertexBuffer(null, capacity * sizeof(Matrix4x4), true);
        gpu.Capacity = capacity;
        for (uint column = 0; column < 4; column++)
        {
            var slot = RaylibShaders.InstanceAttribute + column;
            // Stride is 64 bytes with offsets 0, 16, 32 and 48, in slots 2 to 5. Each matrix row
            // in memory becomes a shader column, which already does the transposing that the
            // view-projection matrix needs done explicitly.
            Rlgl.SetVertexAttribute(slot, 4, GlFloat, false, sizeof(Matrix4x4), (int)column * 16);
            Rlgl.EnableVertexAttribute(slot);
            // Advances the matrix once per instance rather than once per vertex.
            Rlgl.SetVertexAttributeDivisor(slot, 1);
        }
    }

    private GpuMesh MeshFor(Mesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out var gpu)) return gpu;
        gpu = new GpuMesh { IndexCount = mesh.Indices.Length };
        // Loaded outside any vertex array, so binding the element buffer here changes no batch.
        Rlgl.DisableVertexArray();
        // Both vertex buffers are sized by VertexCount, so Positions and Normals must each hold at
        // least that many entries.
        fixed (Vector3* p = mesh.Positions) gpu.PositionVbo = Rlgl.LoadVertexBuffer(p, mesh.VertexCount * sizeof(Vector3), false);
        fixed (Vector3* n = mesh.Normals) gpu.NormalVbo = Rlgl.LoadVertexBuffer(n, mesh.VertexCount * sizeof(Vector3), false);
        fixed (ushort* i = mesh.Indices) gpu.IndexVbo = Rlgl.LoadVertexBufferElement(i, mesh.Indices.Length * sizeof(ushort), false);
        _meshes.Add(mesh, gpu);
        return gpu;
    }

    public void Dispose()
    {
        foreach (var batch in _batches)
        {
            Rlgl.UnloadVertexArray(batch.Vao);
            Rlgl.UnloadVertexBuffer(batch.InstanceVbo);
        }
        _batches.Clear();
        // Mesh buffers are freed from this table, not per batch, because several batches may share
        // them.
        foreach (var mesh in _meshes.Values)
        {
            Rlgl.UnloadVertexBuffer(mesh.PositionVbo);
            Rlgl.UnloadVertexBuffer(mesh.NormalVbo);
            Rlgl.UnloadVertexBuffer(mesh.IndexVbo);
        }
        _meshes.Clear();
        if (_shader.Id != 0) Rl.UnloadShader(_shader);
        // Resets the id to 0, so with both collections emptied a second Dispose does nothing.
        _shader = default;
    }
}
