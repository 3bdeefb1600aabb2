namespace Hookline.Engine.Raylib;

/// <summary>A mesh's data before upload: three floats a vertex for positions and normals, two for texture coordinates, three indices a triangle.</summary>
internal sealed record MeshGeometry(float[] Positions, float[] Normals, float[] TexCoords, ushort[] Indices);
