using System;
using System.IO;
using System.Numerics;
using Tollbridge.Engine;
using Tollbridge.Engine.Rendering;
using Tollbridge.Frontend;
using Xunit;

namespace Tollbridge.Tests.Frontend;

/// <summary>
/// Three or more of a small shape go to the driver as one run placed on the CPU and drawn through the
/// baked program; one or two go instanced through the instanced program. Drawn in the window, the same
/// cubes (and their blobs) must cover the same pixels in the same light and colours either way, to
/// within the one step of a channel that the tint folded into a colour byte may round to.
/// </summary>
public sealed class BakedRunWindowTests : IDisposable
{
    private static readonly Vector3[] Places = { new(-3f, 0.5f, 0f), new(0f, 0.5f, 0f), new(3f, 0.5f, 0f) };

    private static readonly ColorRgba[] Colours =
    {
        new(0.9f, 0.3f, 0.25f, 1f),
        new(0.3f, 0.8f, 0.35f, 1f),
        new(0.95f, 0.85f, 0.2f, 1f),
    };

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tollbridge-baked-" + Guid.NewGuid().ToString("N"));

    public BakedRunWindowTests()
    {
        Directory.CreateDirectory(_folder);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [DisplayFact]
    public void Cubes_drawn_as_one_baked_run_look_exactly_as_the_same_cubes_drawn_instanced()
    {
        var all = Shoot("all", 0, 1, 2);
        var pair = Shoot("pair", 0, 1);
        var single = Shoot("single", 2);
        var empty = Shoot("empty");

        var covered = 0;
        var different = 0;
        for (var i = 0; i < all.Pixels.Length; i++)
        {
            // The pair and the single cube lie apart on the screen: each pixel is the one of them that drew there.
            var expected = pair.Pixels[i] != empty.Pixels[i] ? pair.Pixels[i] : single.Pixels[i];
            if (expected != empty.Pixels[i])
            {
                covered++;
            }

            if (LargestStep(all.Pixels[i], expected) > 1)
            {
                different++;
            }
        }

        Assert.True(covered > 3000, $"the cubes cover only {covered} pixels");
        Assert.Equal(0, different);
    }

    /// <summary>The largest difference of the two colours in any one channel.</summary>
    private static int LargestStep(int a, int b)
    {
        var largest = 0;
        for (var shift = 0; shift < 24; shift += 8)
        {
            largest = Math.Max(largest, Math.Abs((a >> shift & 255) - (b >> shift & 255)));
        }

        return largest;
    }

    private PngImage Shoot(string name, params int[] cubes)
    {
        var path = Path.Combine(_folder, name + ".png");
        using var world = new World(1);
        world.Scenes.Add("Cubes", _ =>
        {
            var eye = world.CreateObject("Eye");
            var camera = eye.AddComponent<Camera>();
            camera.IsMain = true;
            eye.Transform.Position = new Vector3(0f, 5f, -9f);
            eye.Transform.LookAt(new Vector3(0f, 0.5f, 0f));
            foreach (var i in cubes)
            {
                var cube = world.CreateObject("Cube" + i);
                cube.Transform.Position = Places[i];
                // Turned and stretched, so the normals the CPU turns are not the trivial ones.
                cube.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.4f * (i + 1), 0.2f, 0f);
                cube.Transform.LocalScale = new Vector3(1f, 1.5f - 0.2f * i, 0.8f);
                var renderer = cube.AddComponent<MeshRenderer>();
                renderer.Shape = PrimitiveShape.Box;
                renderer.SetColor(MaterialProperties.BaseColor, Colours[i]);
            }
        });
        world.Scenes.LoadSceneImmediate(0);

        var code = DesktopHost.Run(world, new DesktopOptions { Frames = 1, ScreenshotPath = path });

        Assert.Equal(0, code);
        return PngImage.Load(path);
    }
}
