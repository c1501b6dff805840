/*
 * Draws the 3D part of a frame with raylib, batching meshes by kind. The constructor loads the
 * shader and uploads one mesh per kind, so it needs an open raylib window. Each Draw empties the
 * bucket counts, sorts the instances into opaque and see-through buckets, then draws opaque
 * meshes, see-through meshes and ribbons in that order. Append packs colour and glow into each
 * instance's matrix, which lets one instanced call draw differently coloured objects. Dispose
 * releases the meshes and shader, and must run while the graphics context still exists.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Ricochet.Engine.Rendering;
using Material = Raylib_cs.Material;
using static Ricochet.Desktop.RaylibInterop;
using EngineColor = Ricochet.Engine.Rendering.Color;

namespace Ricochet.Desktop;

/// <summary>
/// Draws a <see cref="RenderFrame"/>: the unit meshes are built once; each frame the instances are sorted into one
/// bucket per mesh, opaque first and see-through after, and each bucket goes down in one instanced draw with the
/// Lambert shader. Lines and trails follow as unlit ribbons.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    /// <summary>
    /// Used both by position and by enum value: the constructor fills slot i from Kinds[i], while
    /// Draw looks up slot (int)m.Mesh. The two agree only while the MeshKind values run 0, 1, 2 and
    /// so on without gaps.
    /// </summary>
    private static readonly MeshKind[] Kinds = Enum.GetValues<MeshKind>();

    private readonly Mesh[] _meshes = new Mesh[Kinds.Length];
    /// <summary>
    /// Only the first _opaqueCount[k] entries of bucket k belong to the current frame; later ones
    /// may be left from earlier frames. The see-through buckets follow the same rule.
    /// </summary>
    private readonly Matrix4x4[][] _opaque = new Matrix4x4[Kinds.Length][];
    private readonly int[] _opaqueCount = new int[Kinds.Length];
    private readonly Matrix4x4[][] _clear = new Matrix4x4[Kinds.Length][];
    private readonly int[] _clearCount = new int[Kinds.Length];
    private readonly Shader _shader;
    private readonly Material _material;
    private readonly int _lightDirectionLoc;
    private readonly int _lightColorLoc;
    private readonly int _ambientLoc;
    private bool _disposed;

    public SceneRenderer()
    {
        _shader = Raylib.LoadShaderFromMemory(LambertShader.Vertex, LambertShader.Fragment);
        // Instanced draws feed per-instance matrices through the model-matrix slot.
        _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_shader, "instanceTransform");
        _lightDirectionLoc = Raylib.GetShaderLocation(_shader, "lightDirection");
        _lightColorLoc = Raylib.GetShaderLocation(_shader, "lightColor");
        _ambientLoc = Raylib.GetShaderLocation(_shader, "ambientColor");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        for (int i = 0; i < Kinds.Length; i++)
        {
            // The bucket sizes below are only starting capacities, since Append doubles a full
            // bucket.
            _meshes[i] = Upload(PrimitiveGeometry.Build(Kinds[i]));
            _opaque[i] = new Matrix4x4[64];
            _clear[i] = new Matrix4x4[16];
        }
    }

    /// <summary>Instances drawn by the last <see cref="Draw"/>.</summary>
    public int InstancesDrawn { get; private set; }

    /// <summary>Draws the frame's meshes and ribbons through its camera; the caller has begun drawing.</summary>
    public void Draw(RenderFrame frame)
    {
        // Reset before the camera check, so a frame without a camera reports zero instead of the
        // previous count.
        InstancesDrawn = 0;
        if (frame.Camera is null)
        {
            return;
        }

        // Only the counts are cleared. The arrays keep their grown size, so later frames of
        // similar size need no new allocation.
        Array.Clear(_opaqueCount);
        Array.Clear(_clearCount);
        List<MeshInstance> meshes = frame.Meshes;
        for (int i = 0; i < meshes.Count; i++)
        {
            MeshInstance m = meshes[i];
            int k = (int)m.Mesh;
            if (m.IsTransparent)
            {
                Append(ref _clear[k], ref _clearCount[k], m);
            }
            else
            {
                Append(ref _opaque[k], ref _opaqueCount[k], m);
            }
        }

        // Any camera will do for raylib's set-up; the engine's own matrices replace its view and projection.
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        // These must come after BeginMode3D, which loads matrices of its own and would overwrite
        // them.
        Rlgl.SetMatrixProjection(ToRaylib(frame.Projection));
        Rlgl.SetMatrixModelView(ToRaylib(frame.View));
        SetLight(frame);

        for (int k = 0; k < Kinds.Length; k++)
        {
            DrawBucket(k, _opaque[k], _opaqueCount[k]);
        }

        // Batched geometry is drawn with the state in force when it is flushed, so anything
        // pending must go out before depth writes are turned off.
        Rlgl.DrawRenderBatchActive();
        // Depth testing stays on, so opaque meshes still hide what lies behind them, but
        // see-through surfaces and ribbons no longer block one another through the depth buffer.
        Rlgl.DisableDepthMask();
        for (int k = 0; k < Kinds.Length; k++)
        {
            DrawBucket(k, _clear[k], _clearCount[k]);
        }

        DrawRibbons(frame.Ribbons);
        // DrawRibbons has already flushed its triangles, so they were drawn with depth writes off.
        // Without this call the mask would stay off for later drawing.
        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        foreach (Mesh mesh in _meshes)
        {
            Raylib.UnloadMesh(mesh);
        }

        Raylib.UnloadShader(_shader);
    }

    /// <summary>
    /// The bucket and count are passed by ref because growing replaces the array, and the caller's
    /// slot must point to the new one.
    /// </summary>
    private static void Append(ref Matrix4x4[] bucket, ref int count, in MeshInstance m)
    {
        if (count == bucket.Length)
        {
            Array.Resize(ref bucket, bucket.Length * 2);
        }

        Matrix4x4 t = ToRaylib(m.World);
        EngineColor c = m.Color;
        // The bottom row of an affine matrix is free: it carries the look to the shader.
        t.M41 = Math.Clamp(c.R, 0f, 1f);
        t.M42 = Math.Clamp(c.G, 0f, 1f);
        t.M43 = Math.Clamp(c.B, 0f, 1f);
        // Two bytes share one float: glow in the low 8 bits, alpha above it. Glow 10 with alpha
        // 128 gives 10 + 256 * 128 = 32778. The largest value, 65535, is still exact in a float.
        // The shader's unpacking must match this layout.
        t.M44 = EngineColor.ToByte(m.Emissive) + 256f * EngineColor.ToByte(c.A);
        bucket[count++] = t;
    }

    private void DrawBucket(int kind, Matrix4x4[] bucket, int count)
    {
        if (count == 0)
        {
            return;
        }

        // Pins the array so the garbage collector cannot move it while native code reads it. The
        // count is passed separately because the bucket is usually longer than its used part.
        fixed (Matrix4x4* p = bucket)
        {
            Raylib.DrawMeshInstanced(_meshes[kind], _material, p, count);
        }

        InstancesDrawn += count;
    }

    /// <summary>
    /// Sets the uniforms shared by both mesh passes, so it runs before the first bucket is drawn.
    /// Only red, green and blue are sent; the alpha of the light colours is ignored.
    /// </summary>
    private void SetLight(RenderFrame frame)
    {
        Vector3 direction = frame.LightDirection;
        var light = new Vector3(frame.LightColor.R, frame.LightColor.G, frame.LightColor.B);
        var ambient = new Vector3(frame.Ambient.R, frame.Ambient.G, frame.Ambient.B);
        Raylib.SetShaderValue(_shader, _lightDirectionLoc, &direction, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _lightColorLoc, &light, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _ambientLoc, &ambient, ShaderUniformDataType.Vec3);
    }

    private static void DrawRibbons(List<RibbonVertex> ribbons)
    {
        if (ribbons.Count == 0)
        {
            return;
        }

        // Ribbons are flat, so culling is turned off to keep them visible from both sides.
        Rlgl.DisableBackfaceCulling();
        // Takes whole triangles only: with 7 vertices, two triangles are drawn and the last vertex
        // is skipped.
        for (int i = 0; i + 2 < ribbons.Count; i += 3)
        {
            // Flushes the batch if three more vertices would not fit, before Begin, so a triangle
            // is not split.
            Rlgl.CheckRenderBatchLimit(3);
            Rlgl.Begin(Triangles);
            for (int j = 0; j < 3; j++)
            {
                RibbonVertex v = ribbons[i + j];
                Raylib_cs.Color c = ToRaylib(v.Color);
                // rlgl stores the current colour with each vertex, so the colour must be set
                // before the position.
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Rlgl.Vertex3f(v.Position.X, v.Position.Y, v.Position.Z);
            }

            Rlgl.End();
        }

        // Flush before culling returns, or the batched ribbons would be drawn with it on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private static Mesh Upload(MeshData data)
    {
        int vertices = data.Positions.Length;
        // The arrays come from raylib's allocator because UnloadMesh later frees them with its
        // own. Vertices and normals take three floats each, texture coordinates two.
        var mesh = new Mesh
        {
            VertexCount = vertices,
            TriangleCount = data.TriangleCount,
            Vertices = (float*)Raylib.MemAlloc((uint)(vertices * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(vertices * 3 * sizeof(float))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(vertices * 2 * sizeof(float))),
            Indices = (ushort*)Raylib.MemAlloc((uint)(data.Indices.Length * sizeof(ushort))),
        };
        for (int i = 0; i < vertices; i++)
        {
            // Copies a Vector3 as three consecutive floats, so vertex i starts at float i * 3.
            Unsafe.WriteUnaligned(mesh.Vertices + i * 3, data.Positions[i]);
            Unsafe.WriteUnaligned(mesh.Normals + i * 3, data.Normals[i]);
            mesh.TexCoords[i * 2] = 0f;
            mesh.TexCoords[i * 2 + 1] = 0f;
        }

        for (int i = 0; i < data.Indices.Length; i++)
        {
            // Indices are 16-bit, so a mesh can address at most 65536 vertices.
            mesh.Indices[i] = data.Indices[i];
        }

        // False asks for static buffers, as the geometry does not change afterwards. The call
        // writes the buffer ids into the struct, so the mesh must be returned after it.
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
