using Hookline.Engine.Core;
using Hookline.Engine.Effects;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Hookline.Engine.Raylib;

// Meshes with the lit shader: the merged static level (nearest chunk first) and the opaque renderers
// first, the see-through ones later. Whatever lies wholly outside the view is skipped: chunks of the static level by their
// boxes, every other renderer by its own. Renderers that share a mesh are drawn in one instanced call
// whatever their materials (coins, bullets, the parts of figures), spheres and capsules of every size
// as one mesh. Without the instanced lit shader each renderer is drawn on its own.
public sealed partial class SceneRenderer
{
    private int[] _chunkOrder = [];
    private float[] _chunkDistance = [];

    private void DrawSolids(DrawList list)
    {
        _static.Refresh(list, _meshes);
        SetMaterialColour(ref _material, Colour.White);
        _shader.SetSurface(Vec3.Zero, false);
        int visible = VisibleChunksNearestFirst(list.StaticChunks);
        for (int v = 0; v < visible; v++)
        {
            IReadOnlyList<Mesh> merged = _static.MeshesOf(_chunkOrder[v]);
            for (int m = 0; m < merged.Count; m++)
            {
                RL.DrawMesh(merged[m], _material, Matrix4x4.Identity);
                DrawCalls++;
                _triangles += merged[m].TriangleCount;
            }
        }

        EndPass(RenderPass.StaticChunks);
        DrawGrouped(list, seeThrough: false);
        EndPass(RenderPass.Solids);
    }

    // The chunks in view, nearest first into _chunkOrder: under a software rasteriser a hidden pixel
    // rejected by the depth test before shading is most of what a frame of the level costs.
    private int VisibleChunksNearestFirst(IReadOnlyList<StaticChunk> chunks)
    {
        if (_chunkOrder.Length < _static.Count)
        {
            _chunkOrder = new int[_static.Count];
            _chunkDistance = new float[_static.Count];
        }

        int visible = 0;
        for (int i = 0; i < _static.Count; i++)
        {
            Physics.Bounds bounds = chunks[i].Bounds;
            if (_litView.Intersects(bounds))
            {
                // Distance to the box, not its centre: the chunk the eye stands in comes first.
                Vec3 nearest = Vec3.Clamp(_eye, bounds.Min, bounds.Max);
                _chunkOrder[visible] = i;
                _chunkDistance[visible] = Vec3.DistanceSquared(nearest, _eye);
                visible++;
            }
        }

        NearestFirst.Sort(_chunkOrder.AsSpan(0, visible), _chunkDistance.AsSpan(0, visible));
        return visible;
    }

    private void DrawSeeThroughSolids(DrawList list) => DrawGrouped(list, seeThrough: true);

    private void DrawGrouped(DrawList list, bool seeThrough)
    {
        _groups.Clear();
        GroupVisible(list.Meshes, seeThrough);
        IReadOnlyList<StaticChunk> chunks = list.StaticChunks;
        for (int i = 0; i < _static.Count; i++)
        {
            if (_view.Intersects(chunks[i].Bounds))
            {
                GroupVisible(_static.ExcludedOf(i), seeThrough);
            }
        }

        if (_groups.Count == 0)
        {
            return;
        }

        _instanceBuffer.Upload(_groups);
        _instancedShader.BeginInstanced();
        int first = 0;
        for (int i = 0; i < _groups.Count; i++)
        {
            InstanceGroup group = _groups[i];
            _instanceBuffer.Draw(group.Mesh, first, group.Count);
            first += group.Count;
            DrawCalls++;
            _triangles += group.Mesh.TriangleCount * group.Count;
        }

        Rlgl.DisableShader();
    }

    private void GroupVisible(IReadOnlyList<MeshRenderer> renderers, bool seeThrough)
    {
        for (int i = 0; i < renderers.Count; i++)
        {
            MeshRenderer renderer = renderers[i];
            Effects.Material? material = renderer.Material;
            if ((material is { IsTransparent: true }) != seeThrough)
            {
                continue;
            }

            // Lit surfaces beyond the fog's end are the sky's colour exactly, so the nearer frustum serves them.
            Physics.Bounds bounds = renderer.WorldBounds;
            if (material is { Unlit: true } ? _view.Intersects(bounds) : _litView.Intersects(bounds))
            {
                int detail = DetailOf(bounds);
                if (_instancedShader.IsValid)
                {
                    Group(renderer, material, detail);
                }
                else
                {
                    DrawAlone(renderer, material, detail);
                }
            }
            else
            {
                Culled++;
            }
        }
    }

    // How big the solid's roundness shows: its radius over its distance, in pixels. The half-diagonal
    // of its box would overstate a ball by 1.7 times and a limb by its length, and draw a far
    // figure's every part at full detail.
    private int DetailOf(in Physics.Bounds bounds)
    {
        float distance = System.Math.Max(Vec3.Distance(bounds.Center, _eye), NearPlane);
        return MeshLibrary.DetailFor(RoundRadius(bounds) / distance * _pixelsPerUnit);
    }

    /// <summary>
    /// The radius a round solid with these world bounds shows: the middle one of their half-extents.
    /// That is the radius of a ball and of an upright capsule; a tilted limb or a flattened ball
    /// gets its larger roundness, never its thin side.
    /// </summary>
    internal static float RoundRadius(in Physics.Bounds bounds)
    {
        Vec3 half = bounds.Extents;
        float low = System.Math.Min(half.X, System.Math.Min(half.Y, half.Z));
        float high = System.Math.Max(half.X, System.Math.Max(half.Y, half.Z));
        return half.X + half.Y + half.Z - low - high;
    }

    private void Group(MeshRenderer renderer, Effects.Material? material, int detail)
    {
        Mesh mesh = _meshes.ForInstanced(renderer, detail, out float scale, out float stretch);
        Colour colour = material?.Colour ?? Colour.White;
        Colour glow = material?.Emissive ?? Colour.Black;
        var instance = new InstanceData
        {
            Model = scale == 1f ? renderer.ModelMatrix : Matrix4x4.CreateScale(scale) * renderer.ModelMatrix,
            Colour = new Vector4(colour.R, colour.G, colour.B, colour.A),
            Surface = new Vector4(glow.R, glow.G, glow.B, material is { Unlit: true } ? 1f : 0f),
            Shape = new Vector4(stretch, 0f, 0f, 0f),
        };
        _groups.Add(mesh, instance);
    }

    // The way solids are drawn when the instanced lit shader did not compile: one call each, with
    // the mesh built for its size and whichever shader the plain material ended up with.
    private void DrawAlone(MeshRenderer renderer, Effects.Material? material, int detail)
    {
        Mesh mesh = _meshes.For(renderer, detail);
        Colour glow = material?.Emissive ?? Colour.Black;
        SetMaterialColour(ref _material, material?.Colour ?? Colour.White);
        _shader.SetSurface(new Vec3(glow.R, glow.G, glow.B), material?.Unlit ?? false);
        RL.DrawMesh(mesh, _material, Matrix4x4.Transpose(renderer.ModelMatrix));
        DrawCalls++;
        _triangles += mesh.TriangleCount;
    }

    private static unsafe void SetMaterialColour(ref Raylib_cs.Material target, Colour colour) =>
        target.Maps[(int)MaterialMapIndex.Albedo].Color = ToColor(colour);
}
