using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RMaterial = Raylib_cs.Material;
using RMesh = Raylib_cs.Mesh;

namespace Hearth.Raylib.Rendering;

/// <summary>
/// Draws a mesh many times in one call, each copy with its own matrix and colour, from one vertex
/// buffer kept for every such draw and grown when a group outgrows it. (Raylib's own instanced call
/// carries no colour, so tinted copies of a mesh could not share it, and it makes and frees a buffer
/// on every call.) The shader names its per-instance inputs "instanceTransform" and "instanceColor".
/// </summary>
internal sealed unsafe class InstanceBuffer : IDisposable
{
    private const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;

    [StructLayout(LayoutKind.Sequential, Pack = 4)]
    private struct Instance
    {
        // System.Numerics' row-vector layout is exactly the column-major mat4 the shader reads.
        public Matrix4x4 World;
        public Color Color;
    }

    private Instance[] _data = new Instance[256];
    private uint _vbo;
    private int _capacity;

    /// <param name="material">Its shader and its albedo texture are used; its colour is not (each copy has one).</param>
    public void Draw(RMesh mesh, RMaterial material, int transformLocation, int colorLocation, in Matrix4x4 viewProjection,
        Matrix4x4[] worlds, Color[] colors, int count)
    {
        if (count <= 0 || transformLocation < 0) return;
        if (_data.Length < count) _data = new Instance[Math.Max(count, _data.Length * 2)];
        for (var i = 0; i < count; i++) _data[i] = new Instance { World = worlds[i], Color = colors[i] };

        var shader = material.Shader;
        Rlgl.EnableShader(shader.Id);
        // Each copy carries its own model matrix, so the shader's "mvp" is the camera's alone.
        var mvp = shader.Locs[(int)ShaderLocationIndex.MatrixMvp];
        if (mvp >= 0) Rlgl.SetUniformMatrix(mvp, Matrix4x4.Transpose(viewProjection));
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(material.Maps[(int)MaterialMapIndex.Albedo].Texture.Id);
        var sampler = shader.Locs[(int)ShaderLocationIndex.MapAlbedo];
        if (sampler >= 0)
        {
            var slot = 0;
            Rlgl.SetUniform(sampler, &slot, (int)ShaderUniformDataType.Int, 1);
        }

        Rlgl.EnableVertexArray(mesh.VaoId);
        if (_capacity < count)
        {
            if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
            _capacity = Math.Max(count, Math.Max(256, _capacity * 2));
            _vbo = Rlgl.LoadVertexBuffer(null, _capacity * sizeof(Instance), true);
        }
        Rlgl.EnableVertexBuffer(_vbo);
        fixed (Instance* p = _data) Rlgl.UpdateVertexBuffer(_vbo, p, count * sizeof(Instance), 0);
        for (var column = 0; column < 4; column++)
            Attribute(transformLocation + column, 4, GlFloat, normalized: false, column * 16);
        if (colorLocation >= 0) Attribute(colorLocation, 4, GlUnsignedByte, normalized: true, 64);
        Rlgl.DisableVertexBuffer();

        Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, count);

        // The mesh's array is left as a plain draw of it expects.
        for (var column = 0; column < 4; column++) Rlgl.DisableVertexAttribute((uint)(transformLocation + column));
        if (colorLocation >= 0) Rlgl.DisableVertexAttribute((uint)colorLocation);
        Rlgl.DisableVertexArray();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    private static void Attribute(int location, int size, int type, bool normalized, int offset)
    {
        var index = (uint)location;
        Rlgl.EnableVertexAttribute(index);
        Rlgl.SetVertexAttribute(index, size, type, normalized, sizeof(Instance), offset);
        Rlgl.SetVertexAttributeDivisor(index, 1);
    }

    public void Dispose()
    {
        if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
        _vbo = 0;
        _capacity = 0;
    }
}
