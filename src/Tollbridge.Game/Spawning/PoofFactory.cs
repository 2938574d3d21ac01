using System.Numerics;
using Tollbridge.Engine;
using Tollbridge.Engine.Maths;
using Tollbridge.Engine.Rendering;
using Tollbridge.Engine.Timing;
using Tollbridge.Game.Core;

namespace Tollbridge.Game.Spawning;

/// <summary>
/// The level's pooled puff that close hits play between attacker and target. A minimum gap between two
/// puffs caps the effect count however many hits land at once.
/// </summary>
public sealed class PoofFactory : Behaviour
{
    public const float PoofGap = 0.2f;
    public const float PoofHeight = 1.5f;

    private ParticleEffect? _poofTemplate;
    private ObjectPool<ParticleEffect>? _poofPool;
    private bool _isInit;
    private float _lastPoofTime;
    private float _timeBetweenPoof;
    private int _startSize = 10;

    public ParticleEffect? PoofTemplate
    {
        get => _poofTemplate;
        init => _poofTemplate = value;
    }

    public int StartSize
    {
        get => _startSize;
        init => _startSize = value;
    }

    public ObjectPool<ParticleEffect>? Pool => _poofPool;

    public void Init()
    {
        if (_isInit)
        {
            return;
        }

        if (_poofTemplate is not null)
        {
            _poofPool = new ObjectPool<ParticleEffect>(_poofTemplate, Transform, _startSize < 0 ? 0 : _startSize);
        }

        _timeBetweenPoof = PoofGap;
        _lastPoofTime = Time.TimeNow - PoofGap;
        _isInit = true;
    }

    /// <summary>The next puff, still inactive, or null inside the gap or without a template.</summary>
    public ParticleEffect? GetPoof()
    {
        if (!_isInit)
        {
            Init();
        }

        var now = Time.TimeNow;
        if (now <= _lastPoofTime + _timeBetweenPoof || _poofPool is null)
        {
            return null;
        }

        _lastPoofTime = now;
        ReturnFinishedPoofs();
        return _poofPool.GetFromPool();
    }

    /// <summary>A puff at a random spot within half the distance round the midpoint, at a fixed height.</summary>
    public void PoofBetween(Vector3 a, Vector3 b)
    {
        var poof = GetPoof();
        if (poof is null)
        {
            return;
        }

        var half = Vector3.Distance(a, b) * 0.5f;
        var r = Rng.OnUnitSphere;
        poof.Transform.Position = new Vector3(((a.X + b.X) * 0.5f) + (r.X * half), PoofHeight, ((a.Z + b.Z) * 0.5f) + (r.Z * half));
        poof.Owner.SetActive(true);
        poof.Play();
    }

    protected override void Awake() => Init();

    // A puff is a burst with nothing left to do once it has played, so it goes back to the pool then.
    private void ReturnFinishedPoofs()
    {
        var pool = _poofPool!.Pool;
        for (var i = 0; i < pool.Count; i++)
        {
            var poof = pool[i];
            if (poof.IsAlive() && poof.Owner.ActiveSelf && !poof.IsPlaying)
            {
                poof.Owner.SetActive(false);
            }
        }
    }
}
