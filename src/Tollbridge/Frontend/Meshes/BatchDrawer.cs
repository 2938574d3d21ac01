using System;
using Raylib_cs;

namespace Tollbridge.Frontend.Meshes;

/// <summary>Turns a filled <see cref="InstanceBatch"/> into instanced draw calls.</summary>
internal sealed unsafe class BatchDrawer
{
    private readonly MeshLibrary _meshes;
    private readonly LitShader _shader;

    public BatchDrawer(MeshLibrary meshes, LitShader shader)
    {
        _meshes = meshes;
        _shader = shader;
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

        // See-through layers test depth but leave it alone, so they never hide what lies behind them.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Submit(RenderMesh.Disc, batch.Shadows);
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

        fixed (System.Numerics.Matrix4x4* first = instances)
        {
            Raylib.DrawMeshInstanced(_meshes[mesh], _shader.Material, first, instances.Length);
        }

        DrawCalls++;
    }
}
