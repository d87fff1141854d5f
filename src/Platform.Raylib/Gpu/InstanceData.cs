using System.Numerics;
using System.Runtime.InteropServices;

namespace CannonClash.Platform.Raylib;

/// <summary>
/// One instance as the shaders read it: seven vec4 attributes at locations
/// <see cref="ShaderSources.FirstInstanceLocation"/> onwards. Rows 0-2 are the affine model matrix in OpenGL space
/// (column-vector rows); the meaning of <see cref="A"/>, <see cref="B"/> and <see cref="C"/> depends on the shader.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
internal struct InstanceData
{
    public Vector4 Row0;
    public Vector4 Row1;
    public Vector4 Row2;
    public Vector4 Color;
    public Vector4 A;
    public Vector4 B;
    public Vector4 C;

    /// <summary>Number of vec4 attributes per instance.</summary>
    public const int AttributeCount = 7;

    /// <summary>Bytes per instance.</summary>
    public const int Stride = AttributeCount * 16;
}
