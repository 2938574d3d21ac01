using System;
using Tollbridge.Engine;
using Tollbridge.Engine.UI;
using Tollbridge.Game.Spawning;

namespace Tollbridge.Game.UI.WorldLabels;

/// <summary>
/// The red marking round an enemy spawner's ground: there while the spawner is the enemy's, gone once
/// it is captured, back if the capture is undone. Its fill starts empty: nothing reports capture
/// progress yet, and an empty ring claims none.
/// </summary>
public sealed class EnemyZoneCircle : Behaviour
{
    private EnemySpawner? _spawner;
    private Image? _progressBar;
    private Image? _circle;
    private string _redCircle = string.Empty;
    private string _greenCircle = string.Empty;
    private EnemySpawner? _subscribedTo;
    private Action<bool>? _onCaptured;

    public EnemySpawner? Spawner
    {
        get => _spawner;
        init => _spawner = value;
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

        _subscribedTo = null;
    }
}
