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
        DrawCalls = 0;
        for (var i = 0; i < MeshLibrary.Count; i++)
        {
            var mesh = (RenderMesh)i;
            Submit(mesh, batch.Opaque(mesh));
        }

        var cards = batch.Cards;
        _cards.DrawPlaced(cards.Positions, cards.Normals, cards.Colours, _shader.Material, out var cardCalls);
        DrawCalls += cardCalls;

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

    private void Submit(RenderMesh mesh, ReadOnlySpan<System.Numerics.Matrix4x4> instances)
    {
        if (instances.IsEmpty)
        {
            return;
        }

        // A lone instance or two is not worth a buffer upload.
        if (instances.Length > 2 && _streams[(int)mesh] is { } stream && stream.Draw(instances, _shader.Material, out var calls))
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
