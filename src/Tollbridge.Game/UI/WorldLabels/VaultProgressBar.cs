/*
 * Shows a spawner group's progress as a text and a bar. Awake blanks both, OnEnable subscribes to
 * the group, and each report reaches UpdateProgress, which either redraws them or, when the group
 * is complete, clears them, hides the background and unsubscribes. OnDisable detaches too, and
 * _subscribedTo records whether a subscription is held.
 */
using System;
using Tollbridge.Engine;
using Tollbridge.Engine.UI;
using Tollbridge.Game.Spawning;

namespace Tollbridge.Game.UI.WorldLabels;

/// <summary>
/// Over a vault guarded by a group of enemy spawners: how many are captured ("1/3") and a bar. Once
/// the whole group is taken it empties, hides its background and stops listening for good.
/// </summary>
public sealed class VaultProgressBar : Behaviour
{
    private EnemySpawnersController? _spawnerController;
    private TextLabel? _progressText;
    private Image? _progressBar;
    private Image? _bg;
    private EnemySpawnersController? _subscribedTo;
    private Action<int, int>? _onProgress;

    public EnemySpawnersController? SpawnerController
    {
        get => _spawnerController;
        init => _spawnerController = value;
    }

    public TextLabel? ProgressText
    {
        get => _progressText;
        init => _progressText = value;
    }

    public Image? ProgressBar
    {
        get => _progressBar;
        init => _progressBar = value;
    }

    public Image? Bg
    {
        get => _bg;
        init => _bg = value;
    }

    /// <summary>
    /// Turns false on completion as well as on disable, because both go through Detach.
    /// </summary>
    public bool IsListening => _subscribedTo is not null;

    protected override void Awake()
    {
        if (_progressText is not null)
        {
            // Nothing is read from the group here or in OnEnable, so text and bar stay blank until
            // the first report.
            _progressText.Text = string.Empty;
        }

        if (_progressBar is not null)
        {
            _progressBar.FillAmount = 0f;
        }
    }

    protected override void OnEnable()
    {
        Detach();
        if (_spawnerController.IsAlive())
        {
            _spawnerController!.ProgressChanged += _onProgress ??= UpdateProgress;
            _subscribedTo = _spawnerController;
        }
    }

    protected override void OnDisable() => Detach();

    private void UpdateProgress(int captured, int total)
    {
        // Equal counts mean complete, and that includes a report of 0 out of 0.
        if (captured == total)
        {
            if (_progressText is not null)
            {
                _progressText.Text = string.Empty;
            }

            if (_progressBar is not null)
            {
                _progressBar.FillAmount = 0f;
            }

            _bg?.Owner.SetActive(false);
            // Later reports no longer reach this bar. The detachment lasts until the next
            // OnEnable, which subscribes again.
            Detach();
            return;
        }

        if (_progressText is not null)
        {
            _progressText.Text = PriceText.Of(captured) + "/" + PriceText.Of(total);
        }

        if (_progressBar is not null)
        {
            // The cast comes before the division: 1 of 3 fills about 0.33, where integer division
            // would give 0. The zero check keeps a total of 0 from producing an infinite fill.
            _progressBar.FillAmount = total != 0 ? (float)captured / total : 0f;
        }
    }

    private void Detach()
    {
        if (_subscribedTo is not null && _onProgress is not null)
        {
            _subscribedTo.ProgressChanged -= _onProgress;
        }

        // Forgetting the source makes a second Detach do nothing, as when OnDisable follows
        // completion.
        _subscribedTo = null;
    }
}
