namespace Tollbridge.Engine.Scenes;

/// <summary>An asynchronous scene load: done at the end of the frame after it was asked for.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(int sceneIndex)
    {
        SceneIndex = sceneIndex;
    }

    public int SceneIndex { get; }

    public bool IsDone { get; internal set; }

    public float Progress => IsDone ? 1f : 0.9f;
}
