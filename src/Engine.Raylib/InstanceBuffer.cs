using Raylib_cs;

namespace Hookline.Engine.Raylib;

/// <summary>
/// One GPU buffer holding every group's copies for a pass, uploaded with a single write, and the
/// instanced calls that draw each group from its slice of it. The buffer grows to the largest pass
/// seen and is kept; the CPU-side staging array likewise, so a steady frame allocates nothing.
/// </summary>
internal sealed class InstanceBuffer
{
    private const int GlFloat = 0x1406;

    private InstanceData[] _staging = new InstanceData[256];
    private uint _buffer;
    private int _capacity;

    /// <summary>Uploads the groups' copies, one group after another.</summary>
    public unsafe void Upload(InstanceGroups groups)
    {
        int total = groups.InstanceCount;
        if (_staging.Length < total)
        {
            _staging = new InstanceData[System.Math.Max(total, _staging.Length * 2)];
        }

        int at = 0;
        for (int g = 0; g < groups.Count; g++)
        {
            ReadOnlySpan<InstanceData> instances = groups[g].Instances;
            instances.CopyTo(_staging.AsSpan(at));
            at += instances.Length;
        }

        if (at == 0)
        {
            return;
        }

        fixed (InstanceData* data = _staging)
        {
            if (_capacity < at)
            {
                if (_buffer != 0)
                {
                    Rlgl.UnloadVertexBuffer(_buffer);
                }

                _capacity = _staging.Length;
                _buffer = Rlgl.LoadVertexBuffer(data, _capacity * InstanceData.Stride, true);
            }
            else
            {
                Rlgl.UpdateVertexBuffer(_buffer, data, at * InstanceData.Stride, 0);
            }
        }
    }

    /// <summary>
    /// Draws the copies from <paramref name="first"/> on (counted over the uploaded groups) of one
    /// mesh with the shader already in use.
    /// </summary>
    public unsafe void Draw(in Mesh mesh, int first, int count)
    {
        Rlgl.EnableVertexArray(mesh.VaoId);
        Rlgl.EnableVertexBuffer(_buffer);
        int offset = first * InstanceData.Stride;
        // The mesh's vertex array keeps these pointers; they are set again on every draw because
        // each group starts at its own place in the shared buffer.
        for (int column = 0; column < 4; column++)
        {
            Point(LitShader.InstanceModelLocation + (uint)column, 4, offset + (column * 16));
        }

        Point(LitShader.InstanceColourLocation, 4, offset + 64);
        Point(LitShader.InstanceSurfaceLocation, 4, offset + 80);
        Point(LitShader.InstanceShapeLocation, 1, offset + 96);
        if (mesh.Indices != null)
        {
            Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, count);
        }
        else
        {
            Rlgl.DrawVertexArrayInstanced(0, mesh.VertexCount, count);
        }

        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexArray();
    }

    public void Unload()
    {
        if (_buffer != 0)
        {
            Rlgl.UnloadVertexBuffer(_buffer);
            _buffer = 0;
            _capacity = 0;
        }
    }

    private static void Point(uint location, int size, int offset)
    {
        Rlgl.SetVertexAttribute(location, size, GlFloat, false, InstanceData.Stride, offset);
        Rlgl.EnableVertexAttribute(location);
        Rlgl.SetVertexAttributeDivisor(location, 1);
    }
}
