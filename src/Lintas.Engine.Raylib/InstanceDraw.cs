using System.Numerics;
using System.Runtime.InteropServices;
using Rl = Raylib_cs;

namespace Lintas.Engine.Raylib;

/// <summary>
/// Draws many copies of one mesh in one call from a buffer that lives as long as the window. A buffer made and
/// freed for every call costs an allocation, a copy and two driver round trips each time, and with the driver's
/// command thread on, asking for a new buffer name makes this thread wait for the driver to catch up.
/// Instance matrices are given in GL's order (a matrix as System.Numerics lays it out, untransposed).
/// </summary>
internal sealed unsafe class InstanceDraw : IDisposable
{
    /// <summary>Where both instanced shaders read their per-instance matrix.</summary>
    internal const uint MatrixLocation = 10;
    private const int Stride = 64;
    /// <summary>A call's upload stays under the size the driver's command thread copies without waiting.</summary>
    internal const int MaxPerCall = 96;

    private uint _vbo;
    private int _capacity;
    private int _used;

    /// <summary>Each frame writes its instances after the last frame's, from the start again when full: the driver
    /// has read a call's vertices before the call returns, so nothing still being drawn is overwritten.</summary>
    public void BeginFrame() => _used = 0;

    public void Draw(Rl.Mesh mesh, Rl.Material material, Matrix4x4[] instances, int count)
    {
        if (count <= 0 || mesh.VaoId == 0) return;
        var shader = material.Shader;
        Rl.Rlgl.EnableShader(shader.Id);
        int colour = shader.Locs[(int)Rl.ShaderLocationIndex.ColorDiffuse];
        if (colour != -1)
        {
            var c = material.Maps[0].Color;
            var v = new Vector4(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
            Rl.Rlgl.SetUniform(colour, &v, (int)Rl.ShaderUniformDataType.Vec4, 1);
        }
        int mvpLoc = shader.Locs[(int)Rl.ShaderLocationIndex.MatrixMvp];
        if (mvpLoc != -1)
        {
            var modelView = Rl.Raymath.MatrixMultiply(Rl.Rlgl.GetMatrixTransform(), Rl.Rlgl.GetMatrixModelview());
            Rl.Rlgl.SetUniformMatrix(mvpLoc, Rl.Raymath.MatrixMultiply(modelView, Rl.Rlgl.GetMatrixProjection()));
        }
        uint texture = material.Maps[0].Texture.Id;
        int sampler = shader.Locs[(int)Rl.ShaderLocationIndex.MapAlbedo];
        Rl.Rlgl.ActiveTextureSlot(0);
        Rl.Rlgl.EnableTexture(texture);
        if (sampler != -1)
        {
            int unit = 0;
            Rl.Rlgl.SetUniform(sampler, &unit, (int)Rl.ShaderUniformDataType.Int, 1);
        }
        Rl.Rlgl.EnableVertexArray(mesh.VaoId);
        int elements = mesh.TriangleCount * 3;
        fixed (Matrix4x4* all = instances)
            for (int start = 0; start < count; start += MaxPerCall)
            {
                int n = Math.Min(MaxPerCall, count - start);
                int offset = Upload(all + start, n);
                // The mesh's own array state points its matrix at this call's place in the shared buffer.
                Rl.Rlgl.EnableVertexBuffer(_vbo);
                for (uint i = 0; i < 4; i++)
                {
                    Rl.Rlgl.EnableVertexAttribute(MatrixLocation + i);
                    Rl.Rlgl.SetVertexAttribute(MatrixLocation + i, 4, 0x1406, false, Stride, offset + (int)i * 16);
                    Rl.Rlgl.SetVertexAttributeDivisor(MatrixLocation + i, 1);
                }
                if (mesh.Indices != null) Rl.Rlgl.DrawVertexArrayElementsInstanced(0, elements, null, n);
                else Rl.Rlgl.DrawVertexArrayInstanced(0, mesh.VertexCount, n);
            }
        Rl.Rlgl.DisableVertexArray();
        Rl.Rlgl.DisableVertexBuffer();
        Rl.Rlgl.ActiveTextureSlot(0);
        Rl.Rlgl.DisableTexture();
        Rl.Rlgl.DisableShader();
    }

    private int Upload(Matrix4x4* data, int n)
    {
        int bytes = n * Stride;
        if (_vbo == 0)
        {
            _capacity = 256 * 1024;
            _vbo = Rl.Rlgl.LoadVertexBuffer(null, _capacity, true);
        }
        if (_used + bytes > _capacity) _used = 0;
        int offset = _used;
        Rl.Rlgl.UpdateVertexBuffer(_vbo, data, bytes, offset);
        _used += bytes;
        return offset;
    }

    public void Dispose()
    {
        if (_vbo != 0) Rl.Rlgl.UnloadVertexBuffer(_vbo);
        _vbo = 0;
        _capacity = 0;
    }
}
