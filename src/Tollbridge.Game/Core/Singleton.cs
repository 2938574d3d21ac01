using Tollbridge.Engine;

namespace Tollbridge.Game.Core;

/// <summary>
/// One instance per component type, found by searching the loaded scenes when none is stored. A second
/// component of the type removes itself on creation.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>
{
    private static T? _instance;

    public static T? Instance
    {
        get
        {
            // A stored instance from an earlier run (tests build a world each) is as good as gone.
            if (!_instance.IsAlive() || _instance!.World != World.Current)
            {
                _instance = World.Current?.FindObjectOfType<T>();
            }

            return _instance;
        }
    }

    protected override void Awake()
    {
        if (!_instance.IsAlive() || _instance!.World != World)
        {
            _instance = this as T;
        }
        else if (_instance != this)
        {
            Destroy();
        }
    }
}
