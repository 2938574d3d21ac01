using System;

namespace Tollbridge.Engine.Scenes;

/// <summary>One entry of the scene list: a name and the code that fills a fresh scene.</summary>
public sealed class SceneDefinition
{
    public SceneDefinition(string name, Action<Scene> build)
    {
        Name = name;
        Build = build ?? throw new ArgumentNullException(nameof(build));
    }

    public string Name { get; }

    public Action<Scene> Build { get; }
}
