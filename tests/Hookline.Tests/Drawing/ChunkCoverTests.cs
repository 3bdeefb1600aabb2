/*
 * Checks which box faces ChunkCover reports as hidden, and when a change to a piece makes that
 * answer stale. The constructor loads a small scene of static pieces; a test calls Work for a
 * chunk, reads the face masks, changes a piece, and expects IsStale to ask for another Work.
 * IndexOf and HiddenOf look a renderer up by reference, so the tests do not rely on the order of
 * chunks or pieces. xUnit creates a new instance for each test, so no change carries over.
 */
using Hookline.Engine.Core;
using Hookline.Engine.Effects;
using Hookline.Engine.Physics;
using Hookline.Engine.Raylib;

namespace Hookline.Hookline.Tests.Drawing;

/// <summary>Hidden faces worked out chunk by chunk over a real scene's draw list, and when that answer goes stale.</summary>
public sealed class ChunkCoverTests : IDisposable
{
    /// <summary>
    /// Bits of the mask that HiddenOf returns: 32, 16 and 4. The tests compare whole masks, so one
    /// face too many fails as well.
    /// </summary>
    private const int PlusZ = 1 << 5;
    private const int MinusZ = 1 << 4;
    private const int MinusY = 1 << 2;

    private readonly Runtime _runtime;
    private readonly List<Bounds> _scratch = [];
    private MeshRenderer _near = null!;
    private MeshRenderer _far = null!;
    private MeshRenderer _wall = null!;

    public ChunkCoverTests()
    {
        var catalog = new SceneCatalog();
        // Two floor pieces meeting at z = 16, the end of the first chunk, and a wall standing on the first.
        catalog.Add("seam", scene =>
        {
            // Spans z 8 to 16 with its top at y 0; the far piece takes over from z 16 to 24 with
            // an end face of the same 4 by 1.
            _near = Piece(scene, new Vec3(0f, -0.5f, 12f), new Vec3(4f, 1f, 8f));
            _far = Piece(scene, new Vec3(0f, -0.5f, 20f), new Vec3(4f, 1f, 8f));
            _wall = Piece(scene, new Vec3(0f, 1f, 10f), new Vec3(4f, 2f, 1f));
        });
        _runtime = new Runtime(catalog, new GameLog(toStandardOutput: false));
        _runtime.LoadSceneNow("seam");
    }

    private IReadOnlyList<StaticChunk> Chunks => _runtime.Scene.GetSystem<DrawList>().StaticChunks;

    public void Dispose() => _runtime.Dispose();

    [Fact]
    public void Faces_meeting_across_a_chunk_end_go_and_come_back_when_the_piece_beyond_is_switched_off_and_on()
    {
        var near = new ChunkCover();
        var far = new ChunkCover();
        int nearChunk = IndexOf(_near);
        int farChunk = IndexOf(_far);
        // Without this the test could pass with both pieces in one chunk and never look across a
        // chunk end.
        Assert.NotEqual(nearChunk, farChunk);

        near.Work(Chunks, nearChunk, dropHidden: true, _scratch);
        far.Work(Chunks, farChunk, dropHidden: true, _scratch);
        Assert.Equal(PlusZ, HiddenOf(near, nearChunk, _near));
        // The wall's whole underside rests on the near piece. That piece's top stays visible,
        // because the wall covers only 1 of its 8 units of length.
        Assert.Equal(MinusY, HiddenOf(near, nearChunk, _wall));
        Assert.Equal(MinusZ, HiddenOf(far, farChunk, _far));
        Assert.False(near.IsStale(Chunks, nearChunk));

        // The piece switched off belongs to the other chunk, so the near cover has to notice
        // changes beyond its own chunk.
        _far.Object.SetActive(false);
        Assert.True(near.IsStale(Chunks, nearChunk), "the near chunk kept a face hidden by a piece switched off");
        near.Work(Chunks, nearChunk, dropHidden: true, _scratch);
        Assert.Equal(0, HiddenOf(near, nearChunk, _near));
        Assert.Equal(MinusY, HiddenOf(near, nearChunk, _wall));

        _far.Object.SetActive(true);
        Assert.True(near.IsStale(Chunks, nearChunk));
        near.Work(Chunks, nearChunk, dropHidden: true, _scratch);
        Assert.Equal(PlusZ, HiddenOf(near, nearChunk, _near));
    }

    [Fact]
    public void A_piece_restyled_see_through_asks_for_the_faces_again_and_hides_nothing()
    {
        var near = new ChunkCover();
        int chunk = IndexOf(_near);
        near.Work(Chunks, chunk, dropHidden: true, _scratch);

        // At half opacity the near piece's end can be seen through the far one, so it has to be
        // drawn again.
        _far.Material = new Material(new Colour(1f, 1f, 1f, 0.5f));
        Assert.True(near.IsStale(Chunks, chunk));
        near.Work(Chunks, chunk, dropHidden: true, _scratch);
        Assert.Equal(0, HiddenOf(near, chunk, _near));
    }

    [Fact]
    public void Nothing_is_hidden_when_dropping_is_off()
    {
        var near = new ChunkCover();
        int chunk = IndexOf(_near);
        // The same layout gives masks of 32 and 4 when dropping is on.
        near.Work(Chunks, chunk, dropHidden: false, _scratch);

        Assert.Equal(0, HiddenOf(near, chunk, _near));
        Assert.Equal(0, HiddenOf(near, chunk, _wall));
    }

    private static MeshRenderer Piece(Scene scene, Vec3 centre, Vec3 size)
    {
        SceneObject piece = scene.CreateObject("Piece");
        piece.Transform.Position = centre;
        MeshRenderer mesh = piece.AddComponent<MeshRenderer>();
        mesh.Size = size;
        mesh.Static = true;
        return mesh;
    }

    private int IndexOf(MeshRenderer renderer)
    {
        for (int i = 0; i < Chunks.Count; i++)
        {
            foreach (MeshRenderer listed in Chunks[i].Renderers)
            {
                if (ReferenceEquals(listed, renderer))
                {
                    return i;
                }
            }
        }

        // Throws instead of returning -1, so a piece missing from the chunks fails here with a
        // clear message.
        throw new InvalidOperationException("the piece is in no chunk");
    }

    private int HiddenOf(ChunkCover cover, int chunk, MeshRenderer renderer)
    {
        IReadOnlyList<MeshRenderer> renderers = Chunks[chunk].Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            if (ReferenceEquals(renderers[i], renderer))
            {
                // The cover knows a piece only by its position in the chunk's renderer list, so
                // the index is looked up in the current list.
                return cover.HiddenOf(i);
            }
        }

        throw new InvalidOperationException("the piece is not in that chunk");
    }
}
