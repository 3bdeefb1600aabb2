using Hookline.Engine.Core;
using Hookline.Engine.Effects;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Hookline.Engine.Raylib;

// Meshes with the lit shader: the merged static level and the opaque renderers first, the see-through ones later.
public sealed partial class SceneRenderer
{
    private unsafe void DrawSolids(Scene scene, DrawList list)
    {
        _static.Refresh(scene, list, _meshes);
        SetMaterialColour(Colour.White);
        _shader.SetSurface(Vec3.Zero, false);
        IReadOnlyList<Mesh> chunks = _static.Chunks;
        for (int i = 0; i < chunks.Count; i++)
        {
            RL.DrawMesh(chunks[i], _material, Matrix4x4.Identity);
            DrawCalls++;
        }

        IReadOnlyList<MeshRenderer> meshes = list.Meshes;
        for (int i = 0; i < meshes.Count; i++)
        {
            MeshRenderer renderer = meshes[i];
            if (renderer.Material is null || !renderer.Material.IsTransparent)
            {
                DrawOne(renderer);
            }
        }

        IReadOnlyList<MeshRenderer> excluded = _static.Excluded;
        for (int i = 0; i < excluded.Count; i++)
        {
            if (!excluded[i].Material!.IsTransparent)
            {
                DrawOne(excluded[i]);
            }
        }
    }

    private void DrawSeeThroughSolids(DrawList list)
    {
        IReadOnlyList<MeshRenderer> meshes = list.Meshes;
        for (int i = 0; i < meshes.Count; i++)
        {
            if (meshes[i].Material is { IsTransparent: true })
            {
                DrawOne(meshes[i]);
            }
        }

        IReadOnlyList<MeshRenderer> excluded = _static.Excluded;
        for (int i = 0; i < excluded.Count; i++)
        {
            if (excluded[i].Material!.IsTransparent)
            {
                DrawOne(excluded[i]);
            }
        }
    }

    private void DrawOne(MeshRenderer renderer)
    {
        Effects.Material? material = renderer.Material;
        Colour colour = material?.Colour ?? Colour.White;
        Colour glow = material?.Emissive ?? Colour.Black;
        SetMaterialColour(colour);
        _shader.SetSurface(new Vec3(glow.R, glow.G, glow.B), material?.Unlit ?? false);
        RL.DrawMesh(_meshes.For(renderer), _material, Matrix4x4.Transpose(renderer.ModelMatrix));
        DrawCalls++;
    }

    private unsafe void SetMaterialColour(Colour colour) => _material.Maps[(int)MaterialMapIndex.Albedo].Color = ToColor(colour);
}
