/*
 * Runs one sandbox scene in a fresh world with a fixed seed and a fixed time step, and boils its
 * state down to hashes. Run reads the options, installs the services over a temporary folder,
 * ticks the world and, at the sampled frames, folds transforms and animators into a frame hash
 * through the Mix overloads. Each frame hash is folded into a running total, which is printed
 * last. The order in which objects are found and mixed is part of the result, so reordering the
 * mixing changes the printed lines even when the game plays the same.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Numerics;
using Tollbridge.Engine.Services;
using Tollbridge.Engine.Storage;
using Tollbridge.Content.Sandboxes;
using Tollbridge.Engine;
using Tollbridge.Engine.Animation;

namespace Tollbridge.Benchmarks;

/// <summary>
/// Plays a sandbox headless and prints a hash of every active transform and animator every 100 frames,
/// so two builds can be compared for an identical run: `fingerprint --characters 800 --frames 3000`.
/// A speed change that keeps the game as it was prints the same lines.
/// </summary>
public static class FingerprintRun
{
    private const int Every = 100;

    public static int Run(string[] args, TextWriter output)
    {
        var characters = 800;
        var frames = 3000;
        var sceneName = "battle";
        for (var i = 0; i < args.Length; i++)
        {
            var value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                // A value that fails its guard falls through to the default case and ends the run
                // with 2. NumberStyles.None takes digits only, so "-5" and "+5" are refused as
                // well as "0".
                case "--characters" when value is not null && int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var c) && c > 0:
                    characters = c;
                    i++;
                    break;
                case "--frames" when value is not null && int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var f) && f > 0:
                    frames = f;
                    i++;
                    break;
                case "--scene" when value is not null && SandboxCatalog.Contains(value):
                    sceneName = value;
                    i++;
                    break;
                default:
                    output.WriteLine($"fingerprint: unknown or incomplete option '{args[i]}'. Usage: fingerprint [--characters N] [--frames N] [--scene {string.Join('|', SandboxCatalog.Names)}]");
                    return 2;
            }
        }

        var data = Directory.CreateTempSubdirectory("tollbridge-fingerprint-");
        try
        {
            using var world = new World(1);
            LocalServices.Install(world, new DataFolder(data.FullName));
            world.Scenes.Add("fingerprint", SandboxCatalog.Get(sceneName, characters));
            world.Scenes.LoadSceneImmediate(0);
            var transforms = new List<Transform>();
            var animators = new List<Animator>();
            ulong total = 14695981039346656037UL;
            for (var frame = 1; frame <= frames; frame++)
            {
                world.Tick(1f / 60f);
                // The last frame is sampled even when it is off the interval: 250 frames print at
                // 100, 200 and 250.
                if (frame % Every != 0 && frame != frames)
                {
                    continue;
                }

                transforms.Clear();
                animators.Clear();
                world.FindObjectsOfType(transforms);
                world.FindObjectsOfType(animators);
                var hash = 14695981039346656037UL;
                foreach (var t in transforms)
                {
                    hash = Mix(hash, t.Position);
                    var r = t.Rotation;
                    hash = Mix(hash, new Vector3(r.X, r.Y, r.Z));
                    // The raw bits are hashed, so the smallest change in a float shows, and 0 and
                    // -0 count as different.
                    hash = Mix(hash, (ulong)BitConverter.SingleToUInt32Bits(r.W));
                }

                foreach (var a in animators)
                {
                    // Going through uint keeps a negative state hash from filling the upper 32
                    // bits with ones.
                    hash = Mix(hash, (ulong)(uint)a.CurrentStateHash);
                }

                total = Mix(total, hash);
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frame {frame,6}  transforms {transforms.Count,6}  animators {animators.Count,5}  {hash:x16}"));
            }

            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"fingerprint {sceneName} {characters} over {frames} frames: {total:x16}"));
            world.Quit();
            world.Services.Shutdown();
            return 0;
        }
        finally
        {
            data.Delete(true);
        }
    }

    private static ulong Mix(ulong hash, Vector3 v)
    {
        hash = Mix(hash, (ulong)BitConverter.SingleToUInt32Bits(v.X));
        hash = Mix(hash, (ulong)BitConverter.SingleToUInt32Bits(v.Y));
        return Mix(hash, (ulong)BitConverter.SingleToUInt32Bits(v.Z));
    }

    /// <summary>
    /// The xor-then-multiply step of FNV-1a, applied to a whole 64-bit value at a time instead of
    /// to single bytes.
    /// </summary>
    private static ulong Mix(ulong hash, ulong value) => (hash ^ value) * 1099511628211UL;
}
