using Tollbridge.Engine;
using Tollbridge.Game.Characters;
using Tollbridge.Game.Core;

namespace Tollbridge.Game.Spawning;

/// <summary>A pool of one character template; characters come back inactive and the spawner places them.</summary>
public abstract class AbstractPersonFactory<T> : Behaviour where T : AbstractNPC
{
    public const int DefaultStartSize = 15;

    protected T? _npcTemplate;
    protected int _startSize = DefaultStartSize;
    protected ObjectPool<T>? _npcPool;
    protected bool _isInit;

    public T? NpcTemplate
    {
        get => _npcTemplate;
        init => _npcTemplate = value;
    }

    public int StartSize
    {
        get => _startSize;
        init => _startSize = value;
    }

    public ObjectPool<T>? Pool => _npcPool;

    public bool IsInit => _isInit;

    /// <summary>Makes the pool once; without a template it makes nothing and hands out nothing.</summary>
    public virtual void Init()
    {
        if (_isInit || _npcTemplate is null)
        {
            return;
        }

        _npcPool = new ObjectPool<T>(_npcTemplate, Transform, _startSize < 0 ? 0 : _startSize);
        _isInit = true;
    }

    public virtual T? GetNPC()
    {
        if (!_isInit)
        {
            Init();
        }

        return _npcPool?.GetFromPool();
    }

    protected override void Awake() => Init();
}
