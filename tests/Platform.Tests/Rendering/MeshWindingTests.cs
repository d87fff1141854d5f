using System.Numerics;

namespace CannonClash.Platform.Tests.Rendering;

/// <summary>
/// Every generated mesh, placed in the world and seen through a camera, shows its outside: triangles facing the
/// camera come out anticlockwise on screen (OpenGL's front face), triangles facing away clockwise.
/// </summary>
public class MeshWindingTests
{
    public static TheoryData<string> Meshes => new() { "Cube", "Sphere", "Cylinder", "Capsule", "Plane", "Quad", "Ring", "Disc", "SmoothBox" };

    private static MeshData Mesh(string name) => name switch
    {
        "Ring" => PrimitiveMeshes.Ring(0.5f, 0.3f, 16),
        "Disc" => PrimitiveMeshes.Ring(0.5f, 0f, 16),
        "SmoothBox" => PrimitiveMeshes.SmoothBox(new Vector3(1, 2, 0.5f)),
        _ => PrimitiveMeshes.Get(Enum.Parse<MeshKind>(name)),
    };

    [Theory]
    [MemberData(nameof(Meshes))]
    public void FacesTowardsTheCameraWindAnticlockwiseOnScreen(string name) =>
        MeshWinding.AssertFacesWindAnticlockwise(name, Mesh(name), soldier: false);
}
