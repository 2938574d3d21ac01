using System;
using Raylib_cs;

namespace Tollbridge.Frontend.Meshes;

/// <summary>
/// Turns a filled <see cref="InstanceBatch"/> into draw calls: instanced for the larger shapes, baked
/// into one run of vertices for the small ones (see <see cref="VertexBaker"/>), and the cards in one go.
/// </summary>
internal sealed unsafe class BatchDrawer : IDisposable
{
    private readonly MeshLibrary _meshes;
    private readonly LitShader _shader;
    private readonly MeshStream?[] _streams = new MeshStream?[MeshLibrary.Count];
    private readonly MeshStream _cards = new(new MeshTemplate(new float[12], new float[12], new byte[16], new ushort[] { 0, 1, 2, 0, 2, 3 }));

    public BatchDrawer(MeshLibrary meshes, LitShader shader)
    {
        _meshes = meshes;
        _shader = shader;
        for (var i = 0; i < MeshLibrary.Count; i++)
        {
            var mesh = meshes[(RenderMesh)i];
            if (mesh.VertexCount <= VertexBaker.MaxVertices)
            {
                _streams[i] = new MeshStream(MeshTemplate.Of(mesh));
            }
        }
    }

    /// <summary>Instanced calls issued in the last <see cref="Draw"/>.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Draws opaque shapes, then the shadows, then the see-through instances far to near; call inside the 3D mode.</summary>
    public void Draw(InstanceBatch batch)
    {
        var cards = batch.Cards;
        DrawFigures(batch, cards.Positions, cards.Normals, cards.Colours);
        DrawRest(batch, cards.Count);
    }

    /// <summary>
    /// The opaque figures: their parts and their cards, the batch's first cards as they were read before
    /// anything else was added (<see cref="CardBatch.Positions"/> and the rest, read then). Reads nothing
    /// else of the batch, so the rest of it may still be filling on another thread; <see cref="DrawRest"/>
    /// draws the rest once it is full.
    /// </summary>
    public void DrawFigures(InstanceBatch batch, ReadOnlySpan<float> cardPositions, ReadOnlySpan<float> cardNormals, ReadOnlySpan<byte> cardColours)
    {
        DrawCalls = 0;
        for (var i = 0; i < MeshLibrary.Count; i++)
        {
            var mesh = (RenderMesh)i;
            if (IsFigurePart(mesh))
            {
                Submit(mesh, batch.Opaque(mesh));
            }
        }

        _cards.DrawPlaced(cardPositions, cardNormals, cardColours, _shader, out var calls);
        DrawCalls += calls;
    }

    /// <summary>The other opaque shapes and the cards after the figures', then the shadows, then the see-through instances far to near.</summary>
    public void DrawRest(InstanceBatch batch, int figureCards)
    {
        for (var i = 0; i < MeshLibrary.Count; i++)
        {
            var mesh = (RenderMesh)i;
            if (!IsFigurePart(mesh))
            {
                Submit(mesh, batch.Opaque(mesh));
            }
        }

        var cards = batch.Cards;
        DrawCards(cards, figureCards, cards.Count - figureCards);

        // See-through layers test depth but leave it alone, so they never hide what lies behind them.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Submit(RenderMesh.Disc, batch.Shadows);
        // One colour throughout, so overlapping blobs blend alike whichever list comes first.
        Submit(RenderMesh.DiscDistant, batch.PlainShadows);
        batch.SortTransparent();
        for (var start = 0; start < batch.TransparentCount;)
        {
            var run = batch.TransparentRun(start, out var mesh);
            Submit(mesh, run);
            start += run.Length;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    /// <summary>Whether only the figures put instances of <paramref name="mesh"/> in a batch.</summary>
    public static bool IsFigurePart(RenderMesh mesh) => mesh is >= RenderMesh.FigureUpper and <= RenderMesh.FigureArmDistant;

    private void DrawCards(CardBatch cards, int first, int count)
    {
        if (count <= 0 || first < 0 || first + count > cards.Count)
        {
            return;
        }

        _cards.DrawPlaced(cards.Positions.Slice(first * 12, count * 12), cards.Normals.Slice(first * 12, count * 12), cards.Colours.Slice(first * 16, count * 16), _shader, out var calls);
        DrawCalls += calls;
    }

    private void Submit(RenderMesh mesh, ReadOnlySpan<System.Numerics.Matrix4x4> instances)
    {
        if (instances.IsEmpty)
        {
            return;
        }

        // A lone instance or two is not worth a buffer upload.
        if (instances.Length > 2 && _streams[(int)mesh] is { } stream && stream.Draw(instances, _shader, out var calls))
        {
            DrawCalls += calls;
            return;
        }

        fixed (System.Numerics.Matrix4x4* first = instances)
        {
            Raylib.DrawMeshInstanced(_meshes[mesh], _shader.Material, first, instances.Length);
        }

        DrawCalls++;
    }

    public void Dispose()
    {
        foreach (var stream in _streams)
        {
            stream?.Dispose();
        }

        _cards.Dispose();
    }
}
