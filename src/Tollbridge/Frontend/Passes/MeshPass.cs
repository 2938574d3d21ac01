using System;
using System.Collections.Generic;
using System.Numerics;
using Tollbridge.Engine;
using Tollbridge.Engine.Rendering;
using Tollbridge.Frontend.Meshes;

namespace Tollbridge.Frontend.Passes;

/// <summary>Puts every visible mesh renderer of the scene into the batch, with its blob shadow.</summary>
internal sealed class MeshPass
{
    /// <summary>Objects wider than this are ground, not things standing on it, and cast no blob.</summary>
    private const float MaxShadowFootprint = 5f;

    /// <summary>Spheres whose bounds span fewer pixels than this use the twelve-vertex ball: its facets are a pixel or two there.</summary>
    public const float SmallSpherePixels = 24f;

    private readonly List<MeshRenderer> _renderers = new(512);

    public void Add(World world, InstanceBatch batch, in ViewProjection view, CharacterPass characters)
    {
        world.Renderers.CopyTo(_renderers);
        for (var i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            if (!r.IsVisible)
            {
                continue;
            }

            var colour = r.Color.ToVector4();
            if (!(colour.W >= InstanceBatch.InvisibleAlpha))
            {
                continue;
            }

            var placement = characters.Place(r, out var isBody, out var carried, out var detail, out var outOfView);
            if (isBody || outOfView)
            {
                // The figure stands in for the body's stand-in shape; what a character far off the
                // view carries is not looked at further.
                continue;
            }

            var unlit = r.Material?.Unlit ?? false;
            var world4 = r.GetWorldMatrix() * placement;
            var radius = BoundingRadius(world4);
            if (!view.CanSee(world4.Translation, radius))
            {
                continue;
            }

            var pixelsPerUnit = view.PixelsPerUnit(MathF.Max(view.Depth(world4.Translation), ViewProjection.NearPlane));
            if (radius * 2f * pixelsPerUnit < CharacterPass.MinPixels)
            {
                // A pixel or less across: nothing a player could make out.
                continue;
            }

            if (r.Shape == PrimitiveShape.Sphere && pixelsPerUnit * radius * 2f < SmallSpherePixels)
            {
                detail = FigureDetail.Distant;
            }

            AddShape(batch, r.Shape, world4, colour, unlit, detail);
            if (r.CastShadows && !carried && colour.W > 0.3f)
            {
                AddShadow(batch, r.Shape, world4, colour.W, pixelsPerUnit);
            }
        }

        _renderers.Clear();
    }

    /// <summary>Radius of a sphere round the unit box placed by <paramref name="world"/>.</summary>
    public static float BoundingRadius(in Matrix4x4 world)
    {
        var x = new Vector3(world.M11, world.M12, world.M13).LengthSquared();
        var y = new Vector3(world.M21, world.M22, world.M23).LengthSquared();
        var z = new Vector3(world.M31, world.M32, world.M33).LengthSquared();
        return 0.5f * MathF.Sqrt(x + y + z);
    }

    /// <summary>A unit primitive placed by <paramref name="world"/>; capsules are a tube with two round caps.</summary>
    public static void AddShape(InstanceBatch batch, PrimitiveShape shape, in Matrix4x4 world, Vector4 colour, bool unlit, FigureDetail detail = FigureDetail.Near)
    {
        switch (shape)
        {
            case PrimitiveShape.Box when detail == FigureDetail.Distant && !unlit && colour.W >= InstanceBatch.OpaqueAlpha:
                // What a distant figure holds is a few pixels long: a card the box's size shows all there is.
                var rgb = new Vector3(colour.X, colour.Y, colour.Z);
                batch.Cards.AddBox(world, batch.Eye, rgb, rgb);
                break;
            case PrimitiveShape.Box:
                batch.Add(detail == FigureDetail.Distant ? RenderMesh.CubeDistant : RenderMesh.Cube, world, colour, unlit);
                break;
            case PrimitiveShape.Sphere:
                batch.Add(detail == FigureDetail.Distant ? RenderMesh.SphereDistant : RenderMesh.Sphere, world, colour, unlit);
                break;
            case PrimitiveShape.Cylinder:
                batch.Add(RenderMesh.Cylinder, world, colour, unlit);
                break;
            case PrimitiveShape.Cone:
                batch.Add(RenderMesh.Cone, world, colour, unlit);
                break;
            case PrimitiveShape.Plane:
                batch.Add(RenderMesh.Plane, world, colour, unlit);
                break;
            case PrimitiveShape.Capsule:
                AddCapsule(batch, world, colour, unlit);
                break;
            default:
                batch.Add(RenderMesh.Cube, world, colour, unlit);
                break;
        }
    }

    private static void AddCapsule(InstanceBatch batch, in Matrix4x4 world, Vector4 colour, bool unlit)
    {
        // The unit capsule fills the unit box; its caps must stay round however the box is stretched.
        var sx = new Vector3(world.M11, world.M12, world.M13).Length();
        var sy = new Vector3(world.M21, world.M22, world.M23).Length();
        var sz = new Vector3(world.M31, world.M32, world.M33).Length();
        if (sy < 1e-6f)
        {
            return;
        }

        var radius = MathF.Min(sx, sz) * 0.5f;
        var tube = MathF.Max(0f, sy - 2f * radius);
        // Factors in the unit box: how tall the tube is, where the cap centres sit, how tall a cap is.
        var tubeY = tube / sy;
        var capY = 2f * radius / sy;
        var capOffset = tubeY * 0.5f;
        batch.Add(RenderMesh.Cylinder, Matrix4x4.CreateScale(1f, tubeY, 1f) * world, colour, unlit);
        batch.Add(RenderMesh.Sphere, Matrix4x4.CreateScale(1f, capY, 1f) * Matrix4x4.CreateTranslation(0f, capOffset, 0f) * world, colour, unlit);
        batch.Add(RenderMesh.Sphere, Matrix4x4.CreateScale(1f, capY, 1f) * Matrix4x4.CreateTranslation(0f, -capOffset, 0f) * world, colour, unlit);
    }

    private static void AddShadow(InstanceBatch batch, PrimitiveShape shape, in Matrix4x4 world, float alpha, float pixelsPerUnit)
    {
        if (shape == PrimitiveShape.Plane)
        {
            return;
        }

        // Footprint and bottom of the unit box's eight corners, without building them.
        var centre = world.Translation;
        var ax = new Vector3(world.M11, world.M12, world.M13) * 0.5f;
        var ay = new Vector3(world.M21, world.M22, world.M23) * 0.5f;
        var az = new Vector3(world.M31, world.M32, world.M33) * 0.5f;
        var extentX = MathF.Abs(ax.X) + MathF.Abs(ay.X) + MathF.Abs(az.X);
        var extentY = MathF.Abs(ax.Y) + MathF.Abs(ay.Y) + MathF.Abs(az.Y);
        var extentZ = MathF.Abs(ax.Z) + MathF.Abs(ay.Z) + MathF.Abs(az.Z);
        var footprint = 2f * MathF.Max(extentX, extentZ);
        if (footprint > MaxShadowFootprint || footprint < 0.05f || footprint * pixelsPerUnit < CharacterPass.MinPixels)
        {
            return;
        }

        var bottom = centre.Y - extentY;
        batch.AddShadow(new Vector3(centre.X, bottom, centre.Z), footprint * 1.15f, 0.28f * alpha);
    }
}
