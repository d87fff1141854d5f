using System.Numerics;

namespace CannonClash.Platform.Tests.Rendering;

/// <summary>
/// The check that a mesh shows its outside: placed in the world and seen through a camera, triangles facing the
/// camera come out anticlockwise on screen (OpenGL's front face), triangles facing away clockwise.
/// </summary>
public static class MeshWinding
{
    private static readonly Vector2 Screen = new(540, 960);

    /// <summary>Fails unless <paramref name="mesh"/> (its blend shape when <paramref name="soldier"/>) winds as described.</summary>
    public static void AssertFacesWindAnticlockwise(string name, MeshData mesh, bool soldier)
    {
        var positions = soldier ? mesh.MorphPositions! : mesh.Positions;
        var normals = soldier ? mesh.MorphNormals! : mesh.Normals;
        var cameraPosition = new Vector3(1.5f, 3f, -6f);
        var cameraRotation = Rotations.LookRotation(-cameraPosition, Vector3.UnitY);
        var vp = GlSpace.View(cameraPosition, cameraRotation) * GlSpace.Perspective(60, Screen.X / Screen.Y, 0.1f, 100);
        var (min, max) = mesh.Bounds();
        var extent = max - min;
        float fit = 2f / MathF.Max(extent.X, MathF.Max(extent.Y, extent.Z)); // about two units across
        int front = 0, back = 0;
        foreach (var pose in (Vector3[])[new(15, 0, 5), new(15, 90, 5), new(15, 200, 5), new(170, 30, 0)])
        {
            var world = Matrix4x4.CreateScale(1.2f * fit, 0.9f * fit, 1.1f * fit) * Matrix4x4.CreateFromQuaternion(Rotations.Euler(pose));
            for (int t = 0; t < mesh.TriangleCount; t++)
            {
                int a = mesh.Indices[3 * t], b = mesh.Indices[3 * t + 1], c = mesh.Indices[3 * t + 2];
                var wa = Vector3.Transform(positions[a], world);
                var wb = Vector3.Transform(positions[b], world);
                var wc = Vector3.Transform(positions[c], world);
                // the triangle's own plane, turned to the side its vertex normals call outside
                var face = Vector3.Cross(wb - wa, wc - wa);
                if (face.LengthSquared() < 1e-12f) continue;
                var outside = Vector3.TransformNormal(normals[a] + normals[b] + normals[c], InverseTranspose(world));
                if (Vector3.Dot(face, outside) < 0) face = -face;
                float facing = Vector3.Dot(Vector3.Normalize(face), Vector3.Normalize(cameraPosition - (wa + wb + wc) / 3));
                if (MathF.Abs(facing) < 0.05f) continue; // edge-on: the sign of a sliver is not meaningful
                var pa = Project(positions[a], world, vp);
                var pb = Project(positions[b], world, vp);
                var pc = Project(positions[c], world, vp);
                float area = (pb.X - pa.X) * (pc.Y - pa.Y) - (pc.X - pa.X) * (pb.Y - pa.Y);
                if (facing > 0)
                {
                    Assert.True(area > 0, $"{name}: triangle {t} faces the camera but winds clockwise on screen (turned {pose})");
                    front++;
                }
                else
                {
                    Assert.True(area < 0, $"{name}: triangle {t} faces away but winds anticlockwise on screen (turned {pose})");
                    back++;
                }
            }
        }
        Assert.True(front > 0 && back > 0, $"{name}: {front} triangles faced the camera and {back} faced away; both kinds should be seen");
    }

    /// <summary>Local point to screen pixels the way the renderer does it: the mirrored model matrix, then view-projection.</summary>
    private static Vector2 Project(Vector3 local, in Matrix4x4 world, in Matrix4x4 vp)
    {
        var gl = Vector3.Transform(local, GlSpace.Model(world));
        var clip = Vector4.Transform(new Vector4(gl, 1), vp);
        return new Vector2((clip.X / clip.W * 0.5f + 0.5f) * Screen.X, (clip.Y / clip.W * 0.5f + 0.5f) * Screen.Y);
    }

    private static Matrix4x4 InverseTranspose(in Matrix4x4 m)
    {
        Matrix4x4.Invert(m, out var inv);
        return Matrix4x4.Transpose(inv);
    }
}
