using System.Runtime.InteropServices;
using Raylib_cs;

namespace CannonClash.Platform.Raylib;

/// <summary>
/// A growable list of <see cref="InstanceData"/> in native memory with its own GPU buffer, drawn with one
/// instanced call. The list is cleared and refilled every frame; it grows (doubling) only when a frame needs
/// more instances than ever before, so a steady frame allocates nothing.
/// </summary>
internal sealed unsafe class InstanceBatch : IDisposable
{
    private const int GlFloat = 0x1406;
    private InstanceData* _data;
    private int _capacity;
    private uint _vbo;
    private int _vboCapacity;

    public InstanceBatch(int initialCapacity = 64)
    {
        _capacity = Math.Max(1, initialCapacity);
        _data = (InstanceData*)NativeMemory.AllocZeroed((nuint)(_capacity * InstanceData.Stride));
    }

    /// <summary>Instances added since the last <see cref="Clear"/>.</summary>
    public int Count { get; private set; }

    public void Clear() => Count = 0;

    /// <summary>A slot for one more instance; every field must be written by the caller.</summary>
    public ref InstanceData Add()
    {
        if (Count == _capacity)
        {
            int grown = _capacity * 2;
            _data = (InstanceData*)NativeMemory.Realloc(_data, (nuint)(grown * InstanceData.Stride));
            _capacity = grown;
        }
        return ref _data[Count++];
    }

    /// <summary>
    /// Uploads the instances and draws <paramref name="mesh"/> once per instance with the shader that is bound.
    /// Does nothing for an empty batch.
    /// </summary>
    public void Draw(GpuMesh mesh)
    {
        if (Count == 0) return;
        if (_vbo == 0 || _vboCapacity < Count)
        {
            if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
            _vboCapacity = _capacity;
            _vbo = Rlgl.LoadVertexBuffer(null, _vboCapacity * InstanceData.Stride, true);
        }
        Rlgl.EnableVertexArray(mesh.VaoId);
        Rlgl.UpdateVertexBuffer(_vbo, _data, Count * InstanceData.Stride, 0);
        Rlgl.EnableVertexBuffer(_vbo);
        for (uint i = 0; i < InstanceData.AttributeCount; i++)
        {
            uint location = ShaderSources.FirstInstanceLocation + i;
            Rlgl.EnableVertexAttribute(location);
            Rlgl.SetVertexAttribute(location, 4, GlFloat, false, InstanceData.Stride, (int)(i * 16));
            Rlgl.SetVertexAttributeDivisor(location, 1);
        }
        Rlgl.DrawVertexArrayElementsInstanced(0, mesh.IndexCount, null, Count);
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexArray();
    }

    public void Dispose()
    {
        if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
        _vbo = 0;
        if (_data != null) NativeMemory.Free(_data);
        _data = null;
    }
}
