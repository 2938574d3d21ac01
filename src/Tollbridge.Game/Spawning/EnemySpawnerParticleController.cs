/*
 * Ties a spawner's capture event to the inherited particle effect, holding the subscription only
 * from enable to disable.
 */
using Tollbridge.Engine;

namespace Tollbridge.Game.Spawning;

/// <summary>The burst over an enemy spawner the moment it is captured, and again when a restored capture is announced.</summary>
public sealed class EnemySpawnerParticleController : ParticleController
{
    private EnemySpawner? _enemySpawner;
    /// <summary>
    /// Non-null only while the handler is attached, so a repeated enable cannot subscribe twice and
    /// play two bursts.
    /// </summary>
    private EnemySpawner? _listeningTo;

    public EnemySpawner? EnemySpawner
    {
        get => _enemySpawner;
        init => _enemySpawner = value;
    }

    protected override void OnEnable()
    {
        if (_enemySpawner.IsAlive() && _listeningTo is null)
        {
            _enemySpawner!.CapturedValueChanged += OnCapturedValueChanged;
            _listeningTo = _enemySpawner;
        }
    }

    protected override void OnDisable()
    {
        // A plain null check, not IsAlive, so the handler also comes off a spawner that was
        // destroyed first.
        if (_listeningTo is not null)
        {
            _listeningTo.CapturedValueChanged -= OnCapturedValueChanged;
            _listeningTo = null;
        }
    }

    private void OnCapturedValueChanged(bool captured)
    {
        // The spawner's Init announces false too when it is uncaptured; that must not play.
        if (captured)
        {
            PlayParticle();
        }
    }
}
