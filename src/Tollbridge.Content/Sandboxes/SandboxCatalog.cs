using System;
using System.Collections.Generic;
using Tollbridge.Content.Prefabs;
using Tollbridge.Engine;
using Tollbridge.Engine.Scenes;

namespace Tollbridge.Content.Sandboxes;

/// <summary>The developer scenes built in code, by the name `--sandbox` takes.</summary>
public static class SandboxCatalog
{
    // One line a scene, so each new sandbox is a line of its own.
    private static readonly (string Name, Func<int, Action<Scene>> Builder)[] Entries =
    {
        ("render", characters => scene => RenderSandbox.Build(scene, characters)),
        ("player", _ => PlayerSandbox.Build),
        ("weapons", _ => WeaponsSandbox.Build),
        ("economy", _ => EconomySandbox.Build),
        ("economy-handler", _ => scene => EconomySandbox.Build(scene, PayingComponent.PurchaseHandler)),
        ("hud", _ => HudSandbox.Build),
        ("squad", _ => SquadSandbox.Build),
        ("squad-tour", _ => SquadSandbox.BuildTour),
        ("camera", _ => CameraSandbox.Build),
        ("armory", _ => ArmorySandbox.Build),
        ("armory-tour", _ => ArmorySandbox.BuildTour),
        ("screens", _ => ScreensSandbox.Build),
        ("battle", characters => scene => BattleSandbox.Build(scene, characters)),
    };

    private static readonly string[] SandboxNames = Array.ConvertAll(Entries, e => e.Name);

    public static IReadOnlyList<string> Names => SandboxNames;

    public static bool Contains(string name) => Array.IndexOf(SandboxNames, name) >= 0;

    /// <summary>The scene builder for <paramref name="name"/>; <paramref name="characters"/> sizes the crowd where one is drawn.</summary>
    public static Action<Scene> Get(string name, int characters)
    {
        var index = Array.IndexOf(SandboxNames, name);
        if (index < 0)
        {
            throw new ArgumentException($"Unknown sandbox '{name}'.", nameof(name));
        }

        return Entries[index].Builder(characters);
    }
}
