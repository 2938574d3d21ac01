/*
 * Builds each shape once, uploads it to the graphics card and hands it out by its RenderMesh
 * value, which doubles as the array index. Create it after the Raylib window is open, since
 * uploading needs a graphics context, and dispose it before that window closes.
 */
using System;
using Raylib_cs;
using Tollbridge.Frontend.Passes;

namespace Tollbridge.Frontend.Meshes;

/// <summary>One uploaded mesh per shape, shared by every instance of it.</summary>
internal sealed class MeshLibrary : IDisposable
{
    /// <summary>
    /// Holds only while SphereDistant is the last member and values run on from 0: 16 + 1 = 17
    /// slots.
    /// </summary>
    public const int Count = (int)RenderMesh.SphereDistant + 1;

    private readonly Mesh[] _meshes = new Mesh[Count];

    /// <summary>
    /// A new RenderMesh member needs its own line here, or its slot stays an empty default Mesh.
    /// </summary>
    public MeshLibrary()
    {
        _meshes[(int)RenderMesh.Cube] = MeshBuilder.Cube().Upload();
        // Five rings by nine slices give 6 × 10 = 60 vertices, and 90 − 18 = 72 triangles once the
        // pole slivers are dropped.
        _meshes[(int)RenderMesh.Sphere] = MeshBuilder.Sphere(5, 9).Upload();
        _meshes[(int)RenderMesh.Cylinder] = MeshBuilder.Cylinder(16).Upload();
        _meshes[(int)RenderMesh.Cone] = MeshBuilder.Cone(16).Upload();
        _meshes[(int)RenderMesh.Plane] = MeshBuilder.Plane(16).Upload();
        _meshes[(int)RenderMesh.Disc] = MeshBuilder.Disc(12).Upload();
        _meshes[(int)RenderMesh.FigureUpper] = CharacterRig.BuildUpper(near: true).Upload();
        _meshes[(int)RenderMesh.FigureLeg] = CharacterRig.BuildLeg().Upload();
        _meshes[(int)RenderMesh.FigureArm] = CharacterRig.BuildArm(near: true).Upload();
        _meshes[(int)RenderMesh.FigureUpperFar] = CharacterRig.BuildUpper(near: false).Upload();
        _meshes[(int)RenderMesh.FigureArmFar] = CharacterRig.BuildArm(near: false).Upload();
        _meshes[(int)RenderMesh.FigureUpperDistant] = CharacterRig.BuildDistantUpper().Upload();
        _meshes[(int)RenderMesh.FigureLegDistant] = CharacterRig.BuildDistantLeg().Upload();
        _meshes[(int)RenderMesh.FigureArmDistant] = CharacterRig.BuildDistantArm().Upload();
        _meshes[(int)RenderMesh.CubeDistant] = MeshBuilder.CornerCube().Upload();
        _meshes[(int)RenderMesh.DiscDistant] = MeshBuilder.Polygon(6).Upload();
        _meshes[(int)RenderMesh.SphereDistant] = new MeshBuilder().AppendBall(System.Numerics.Matrix4x4.Identity, MeshBuilder.Tinted).Upload();
    }

    /// <summary>
    /// The struct is copied but its pointers are shared, so callers must not unload it.
    /// </summary>
    public Mesh this[RenderMesh mesh] => _meshes[(int)mesh];

    public void Dispose()
    {
        for (var i = 0; i < Count; i++)
        {
            Raylib.UnloadMesh(_meshes[i]);
        }
    }
}
