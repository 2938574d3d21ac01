using System;
using Tollbridge.Engine;
using Tollbridge.Engine.UI;
using Tollbridge.Game.Spawning;

namespace Tollbridge.Game.UI.WorldLabels;

/// <summary>
/// The red marking round an enemy spawner's ground: there while the spawner is the enemy's, gone once
/// it is captured, back if the capture is undone. Its fill follows the capture zone's progress and
/// starts empty, so a ring nobody reports on claims no progress.
/// </summary>
public sealed class EnemyZoneCircle : Behaviour
{
    private EnemySpawner? _spawner;
    private SpawnPointCaptureController? _captureZone;
    private Image? _progressBar;
    private Image? _circle;
    private string _redCircle = string.Empty;
    private string _greenCircle = string.Empty;
    private EnemySpawner? _subscribedTo;
    private SpawnPointCaptureController? _zoneSubscribedTo;
    private Action<bool>? _onCaptured;
    private Action<float>? _onProgress;

    public EnemySpawner? Spawner
    {
        get => _spawner;
        init => _spawner = value;
    }

    public SpawnPointCaptureController? CaptureZone
    {
        get => _captureZone;
        init => _captureZone = value;
    }

    public Image? ProgressBar
    {
        get => _progressBar;
        init => _progressBar = value;
    }

    public Image? Circle
    {
        get => _circle;
        init => _circle = value;
    }

    /// <summary>Sprite names kept with the circle for the look of a held and a captured zone.</summary>
    public string RedCircle
    {
        get => _redCircle;
        init => _redCircle = value ?? string.Empty;
    }

    public string GreenCircle
    {
        get => _greenCircle;
        init => _greenCircle = value ?? string.Empty;
    }

    /// <summary>The fill handler: the share of the capture done, for the capture zone's progress reports.</summary>
    public void ShowProgress(float fraction)
    {
        if (_progressBar is not null)
        {
            _progressBar.FillAmount = fraction;
        }
    }

    protected override void OnEnable()
    {
        Detach();
        if (_captureZone.IsAlive())
        {
            _captureZone!.ProgressChanged += _onProgress ??= ShowProgress;
            _zoneSubscribedTo = _captureZone;
        }

        if (_spawner.IsAlive())
        {
            _spawner!.CapturedValueChanged += _onCaptured ??= ShowCaptured;
            _subscribedTo = _spawner;
        }
    }

    protected override void OnDisable() => Detach();

    private void ShowCaptured(bool captured) => _circle?.Owner.SetActive(!captured);

    private void Detach()
    {
        if (_subscribedTo is not null && _onCaptured is not null)
        {
            _subscribedTo.CapturedValueChanged -= _onCaptured;
        }

        if (_zoneSubscribedTo is not null && _onProgress is not null)
        {
            _zoneSubscribedTo.ProgressChanged -= _onProgress;
        }

        _subscribedTo = null;
        _zoneSubscribedTo = null;
    }
}
