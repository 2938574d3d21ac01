using Tollbridge.Engine;

namespace Tollbridge.Game.Level;

/// <summary>Test scenes: moves straight on to the next level on the first frame, through the usual ad.</summary>
public sealed class TestFirstSceneLoader : Behaviour
{
    protected override void Start()
    {
        var loader = GetComponent<SceneLoader>();
        if (loader.IsAlive())
        {
            loader!.LoadNextScene();
        }
    }
}
