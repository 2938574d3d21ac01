using Tollbridge.Engine;
using Tollbridge.Engine.Navigation;

namespace Tollbridge.Game.Economy;

/// <summary>
/// Ground that can be walked or not: opening switches the ground on, which opens its area on the walk
/// grid at once, and takes away whatever blocks the way; closing does the opposite.
/// </summary>
public class AbstractWalkable : Behaviour
{
    protected SceneObject? _walkableObject;
    protected SceneObject? _obstacleObject;
    protected bool _isOpen;
    protected NavSurface? _navMeshSurface;
    protected bool _isInit = true;

    /// <summary>The ground; a walk surface on it (or below it) opens and closes with it.</summary>
    public SceneObject? WalkableObject
    {
        get => _walkableObject;
        init => _walkableObject = value;
    }

    /// <summary>What blocks the way while the ground is closed.</summary>
    public SceneObject? ObstacleObject
    {
        get => _obstacleObject;
        init => _obstacleObject = value;
    }

    public bool IsOpen
    {
        get => _isOpen;
        init => _isOpen = value;
    }

    /// <summary>
    /// Ground is normally baked into the walk grid beforehand. A walkable made with this set builds its
    /// surface into the grid at run time instead.
    /// </summary>
    public bool BakeOnInit
    {
        get => !_isInit;
        init => _isInit = !value;
    }

    public virtual void Init()
    {
        if (_isInit)
        {
            return;
        }

        _navMeshSurface = GetComponent<NavSurface>();
        Bake();
        _isInit = true;
    }

    public virtual void OpenWalkable()
    {
        _walkableObject?.SetActive(true);
        SwitchObstacle(false);
    }

    public virtual void CloseWalkable()
    {
        _walkableObject?.SetActive(false);
        SwitchObstacle(true);
    }

    /// <summary>Rebuilds the walk grid now, if this walkable has a surface of its own.</summary>
    public virtual void Bake()
    {
        if (_navMeshSurface.IsAlive())
        {
            _navMeshSurface!.Rebuild();
        }
    }

    protected override void Awake()
    {
        Init();
        if (_isOpen)
        {
            OpenWalkable();
        }
        else
        {
            CloseWalkable();
        }
    }

    private void SwitchObstacle(bool blocking)
    {
        if (_obstacleObject is null)
        {
            return;
        }

        var obstacle = _obstacleObject.GetComponent<NavObstacle>();
        if (obstacle is not null)
        {
            obstacle.Enabled = blocking;
        }

        _obstacleObject.SetActive(blocking);
    }
}
