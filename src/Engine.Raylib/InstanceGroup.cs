using Raylib_cs;

namespace Hookline.Engine.Raylib;

/// <summary>
/// The copies of one mesh in one material seen this frame: drawn with one instanced call. The
/// transform buffer grows to the largest count seen and is kept, so a steady frame allocates nothing.
/// </summary>
internal sealed class InstanceGroup
{
    private Matrix4x4[] _transforms = new Matrix4x4[16];

    public Mesh Mesh { get; private set; }

    public Effects.Material? Material { get; private set; }

    public int Count { get; private set; }

    /// <summary>Model matrices in raylib's layout (transposed from System.Numerics).</summary>
    public Matrix4x4[] Transforms => _transforms;

    public bool Holds(in Mesh mesh, Effects.Material? material) => mesh.VaoId == Mesh.VaoId && ReferenceEquals(material, Material);

    public void Start(in Mesh mesh, Effects.Material? material)
    {
        Mesh = mesh;
        Material = material;
        Count = 0;
    }

    public void Add(in Matrix4x4 model)
    {
        if (Count == _transforms.Length)
        {
            Array.Resize(ref _transforms, _transforms.Length * 2);
        }

        _transforms[Count++] = Matrix4x4.Transpose(model);
    }
}
