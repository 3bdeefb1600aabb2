using Hookline.Engine.Effects;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Hookline.Engine.Raylib;

/// <summary>
/// The GPU meshes of the primitive solids: one unit box, sphere and cylinder (1 wide, 1 high,
/// centred) stretched by the model matrix, and capsules built and kept per size.
/// </summary>
internal sealed class MeshLibrary
{
    private readonly Dictionary<(float Diameter, float Height), Mesh> _capsules = [];

    public MeshLibrary()
    {
        Box = RL.GenMeshCube(1f, 1f, 1f);
        Sphere = RL.GenMeshSphere(0.5f, 16, 24);
        Cylinder = CenteredCylinder();
    }

    public Mesh Box { get; }

    public Mesh Sphere { get; }

    public Mesh Cylinder { get; }

    /// <summary>Capsule meshes built so far.</summary>
    public int CapsuleCount => _capsules.Count;

    /// <summary>The mesh to draw a renderer with; its model matrix supplies the rest of the size.</summary>
    public Mesh For(MeshRenderer renderer)
    {
        return renderer.Shape switch
        {
            MeshShape.Sphere => Sphere,
            MeshShape.Cylinder => Cylinder,
            MeshShape.Capsule => Capsule(renderer.Size.X, renderer.Size.Y),
            _ => Box,
        };
    }

    /// <summary>A capsule of this diameter and total height, built on first use and kept.</summary>
    public Mesh Capsule(float diameter, float height)
    {
        // Sizes a hair apart share a mesh, so that float noise in scene data cannot fill the cache.
        var key = (MathF.Round(diameter, 3), MathF.Round(height, 3));
        if (!_capsules.TryGetValue(key, out Mesh mesh))
        {
            mesh = CapsuleMesh.Build(key.Item1, key.Item2);
            _capsules.Add(key, mesh);
        }

        return mesh;
    }

    public void Unload()
    {
        RL.UnloadMesh(Box);
        RL.UnloadMesh(Sphere);
        RL.UnloadMesh(Cylinder);
        foreach (Mesh mesh in _capsules.Values)
        {
            RL.UnloadMesh(mesh);
        }

        _capsules.Clear();
    }

    private static unsafe Mesh CenteredCylinder()
    {
        // raylib's cylinder stands on y = 0; move it down so that every unit solid is centred.
        Mesh mesh = RL.GenMeshCylinder(0.5f, 1f, 24);
        Span<float> positions = new(mesh.Vertices, mesh.VertexCount * 3);
        for (int i = 1; i < positions.Length; i += 3)
        {
            positions[i] -= 0.5f;
        }

        RL.UpdateMeshBuffer(mesh, 0, mesh.Vertices, mesh.VertexCount * 3 * sizeof(float), 0);
        return mesh;
    }
}
