using System;
using System.Collections.Generic;
using Tollbridge.Engine;

namespace Tollbridge.Content.Sandboxes;

/// <summary>The developer scenes built in code, by the name `--sandbox` takes.</summary>
public static class SandboxCatalog
{
    private static readonly string[] SandboxNames = { "render", "player", "camera" };

    public static IReadOnlyList<string> Names => SandboxNames;

    public static bool Contains(string name) => Array.IndexOf(SandboxNames, name) >= 0;

    /// <summary>The scene builder for <paramref name="name"/>; <paramref name="characters"/> sizes the crowd where one is drawn.</summary>
    public static Action<Scene> Get(string name, int characters) => name switch
    {
        "render" => scene => RenderSandbox.Build(scene, characters),
        "player" => PlayerSandbox.Build,
        "camera" => CameraSandbox.Build,
        _ => throw new ArgumentException($"Unknown sandbox '{name}'.", nameof(name)),
    };
}
