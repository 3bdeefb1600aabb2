using Hookline.Engine.Effects;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Hookline.Engine.Raylib;

/// <summary>
/// The GPU meshes of the primitive solids: one unit box, sphere and cylinder (1 wide, 1 high,
/// centred) stretched by the model matrix, and capsules built and kept per size. Round solids come in
/// <see cref="DetailLevels"/> levels of detail, so that a far bullet is not shaded from hundreds of
/// triangles smaller than a pixel; a software rasteriser pays per triangle.
/// </summary>
internal sealed class MeshLibrary
{
    /// <summary>Levels of detail of the round solids: 0 is full, each next one has half the segments.</summary>
    public const int DetailLevels = 3;

    private readonly Dictionary<(float Diameter, float Height, int Detail), Mesh> _capsules = [];
    private readonly Mesh[] _spheres = new Mesh[DetailLevels];

    public MeshLibrary()
    {
        Box = RL.GenMeshCube(1f, 1f, 1f);
        // Our own lathe, indexed: raylib's generated sphere repeats every vertex of every triangle.
        for (int detail = 0; detail < DetailLevels; detail++)
        {
            _spheres[detail] = CapsuleMesh.Build(1f, 1f, detail);
        }

        Cylinder = CylinderMesh.Build();
    }

    public Mesh Box { get; }

    public Mesh Sphere => _spheres[0];

    public Mesh Cylinder { get; }

    /// <summary>Capsule meshes built so far (every size at every detail it was drawn at).</summary>
    public int CapsuleCount => _capsules.Count;

    /// <summary>
    /// The level of detail for a round solid of <paramref name="radiusPixels"/> on screen: full from
    /// 15 pixels up, where 12 segments would show their corners; 6 segments below 4 pixels.
    /// </summary>
    public static int DetailFor(float radiusPixels) => radiusPixels >= 15f ? 0 : radiusPixels >= 4f ? 1 : 2;

    /// <summary>The mesh to draw a renderer with at full detail; its model matrix supplies the rest of the size.</summary>
    public Mesh For(MeshRenderer renderer) => For(renderer, 0);

    /// <summary>The mesh to draw a renderer with at a level of detail (boxes and cylinders have one).</summary>
    public Mesh For(MeshRenderer renderer, int detail)
    {
        return renderer.Shape switch
        {
            MeshShape.Sphere => _spheres[System.Math.Clamp(detail, 0, DetailLevels - 1)],
            MeshShape.Cylinder => Cylinder,
            MeshShape.Capsule => Capsule(renderer.Size.X, renderer.Size.Y, detail),
            _ => Box,
        };
    }

    /// <summary>
    /// The mesh a renderer is drawn with by the instanced lit shader, and how far that shader pushes
    /// the mesh's caps apart: spheres and capsules of every size share the unit capsule (a ball
    /// until stretched), which <paramref name="scale"/> (applied before the model matrix) sizes.
    /// </summary>
    public Mesh ForInstanced(MeshRenderer renderer, int detail, out float scale, out float stretch)
    {
        scale = 1f;
        stretch = 0f;
        if (renderer.Shape != MeshShape.Capsule)
        {
            return For(renderer, detail);
        }

        (scale, stretch) = UnitCapsule(renderer.Size.X, renderer.Size.Y);
        return _spheres[System.Math.Clamp(detail, 0, DetailLevels - 1)];
    }

    /// <summary>
    /// The uniform scale that makes the unit capsule as wide as a capsule of this diameter and total
    /// height, and the shift of each cap (in the unit mesh's size) that makes it as tall; the same
    /// shape <see cref="CapsuleMesh.Build"/> makes for that size, a ball when the height is no more
    /// than the diameter.
    /// </summary>
    internal static (float Scale, float Stretch) UnitCapsule(float diameter, float height)
    {
        float width = System.Math.Max(2e-3f, diameter);
        float straight = System.Math.Max(0f, height - width);
        return (width, straight * 0.5f / width);
    }

    /// <summary>A capsule of this diameter and total height, built on first use and kept.</summary>
    public Mesh Capsule(float diameter, float height, int detail = 0)
    {
        // Sizes a hair apart share a mesh, so that float noise in scene data cannot fill the cache.
        var key = (MathF.Round(diameter, 3), MathF.Round(height, 3), System.Math.Clamp(detail, 0, DetailLevels - 1));
        if (!_capsules.TryGetValue(key, out Mesh mesh))
        {
            mesh = CapsuleMesh.Build(key.Item1, key.Item2, key.Item3);
            _capsules.Add(key, mesh);
        }

        return mesh;
    }

    public void Unload()
    {
        RL.UnloadMesh(Box);
        for (int detail = 0; detail < DetailLevels; detail++)
        {
            RL.UnloadMesh(_spheres[detail]);
        }

        RL.UnloadMesh(Cylinder);
        foreach (Mesh mesh in _capsules.Values)
        {
            RL.UnloadMesh(mesh);
        }

        _capsules.Clear();
    }
}
