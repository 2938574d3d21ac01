namespace Tollbridge.Game.Characters;

/// <summary>How an enemy spawner notices the player: a wide range once in aggro, its default otherwise.</summary>
public sealed class PlayerDetector : AbstractDamagableDetector<Player>
{
    private float _aggroDetectionRange;
    private float _lonePlayerDetectionRange = 1f;
    private float _defaultDetectionRange;

    public float AggroDetectionRange
    {
        get => _aggroDetectionRange;
        init => _aggroDetectionRange = value;
    }

    public float LonePlayerDetectionRange
    {
        get => _lonePlayerDetectionRange;
        init => _lonePlayerDetectionRange = value;
    }

    public float DefaultRange => _defaultDetectionRange;

    /// <summary>The authored starting range; the base default applies when nothing else is set.</summary>
    public float StartRange
    {
        init => _detectionRange = value;
    }

    public void SetAggro() => _detectionRange = _aggroDetectionRange;

    public void SetDefault() => _detectionRange = _defaultDetectionRange;

    public void SetLone() => _detectionRange = _lonePlayerDetectionRange;

    protected override void Awake()
    {
        base.Awake();
        _defaultDetectionRange = _detectionRange;
    }
}
