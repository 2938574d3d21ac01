using System;
using System.Collections.Generic;
using Tollbridge.Engine;
using Tollbridge.Game.Core;
using Tollbridge.Game.Level;
using Tollbridge.Game.UI.Screens;

namespace Tollbridge.Cli;

/// <summary>
/// When a bot's run is over: the level is won (or, with every level asked for, each shipped level has
/// been won once), or the game time allowed has run out. Between levels it moves on as the win screen's
/// control does, and after a knock-out it presses the lose screen's "continue" as a person would, since
/// that screen stops the game's time until someone does. It counts frames, never the clock, and a replay runs by the same rules as its recording,
/// so both end on the same frame.
/// </summary>
public sealed class RunEndRules : IDisposable
{
    /// <summary>How long the win stays on screen before the run ends or the next level is asked for.</summary>
    public const int WinLingerFrames = 60;

    /// <summary>How long the lose screen stays up before the run carries on from it.</summary>
    public const int LoseLingerFrames = 90;

    private readonly World _world;
    private readonly VoidEventMediatorSO _playerWon;
    private readonly VoidEventMediatorSO _playerDied;
    private readonly bool _untilWon;
    private readonly bool _allLevels;
    private readonly double? _maxGameSeconds;
    private readonly int _levelCount;
    private readonly HashSet<int> _levelsWon = new();
    private int _wonAtFrame = -1;
    private int _diedAtFrame = -1;
    private bool _movedOn;

    public RunEndRules(World world, EventChannels channels, bool untilWon, bool allLevels, double? maxGameSeconds, int levelCount)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(channels);
        _world = world;
        _playerWon = channels.PlayerWon;
        _untilWon = untilWon;
        _allLevels = allLevels;
        _maxGameSeconds = maxGameSeconds;
        _levelCount = levelCount;
        _playerDied = channels.PlayerDied;
        _playerWon.EventRaised.AddListener(OnWon);
        _playerDied.EventRaised.AddListener(OnDied);
        _world.Scenes.SceneLoaded += OnSceneLoaded;
    }

    public bool IsOver { get; private set; }

    /// <summary>The game time ran out before the bot was done.</summary>
    public bool GaveUp { get; private set; }

    /// <summary>Called once after every frame.</summary>
    public void AfterFrame()
    {
        if (IsOver)
        {
            return;
        }

        if (_maxGameSeconds is { } max && _world.Time.TimeNowPrecise >= max && !Done())
        {
            GaveUp = true;
            IsOver = true;
            return;
        }

        if (_diedAtFrame >= 0 && _world.Time.FrameCount - _diedAtFrame >= LoseLingerFrames)
        {
            _diedAtFrame = -1;
            var screen = _world.FindObjectOfType<DeathScreenController>();
            if (screen is { IsOpen: true })
            {
                screen.CloseDeathScreen();
            }
        }

        if (!_untilWon || _wonAtFrame < 0 || _world.Time.FrameCount - _wonAtFrame < WinLingerFrames)
        {
            return;
        }

        if (Done())
        {
            IsOver = true;
        }
        else if (!_movedOn)
        {
            _movedOn = true;
            MoveOn();
        }
    }

    public void Dispose()
    {
        _playerWon.EventRaised.RemoveListener(OnWon);
        _playerDied.EventRaised.RemoveListener(OnDied);
        _world.Scenes.SceneLoaded -= OnSceneLoaded;
    }

    private bool Done() => _wonAtFrame >= 0 && (!_allLevels || _levelsWon.Count >= _levelCount);

    private void OnWon()
    {
        if (_wonAtFrame >= 0)
        {
            return;
        }

        _wonAtFrame = _world.Time.FrameCount;
        var index = _world.Scenes.ActiveScene.BuildIndex;
        if (index >= 1)
        {
            _levelsWon.Add(index);
        }
    }

    private void OnDied() => _diedAtFrame = _world.Time.FrameCount;

    private void OnSceneLoaded(Scene scene)
    {
        _wonAtFrame = -1;
        _diedAtFrame = -1;
        _movedOn = false;
    }

    /// <summary>What the win screen's "next level" control does: the level's own loader, with its ad.</summary>
    private void MoveOn()
    {
        var loader = _world.FindObjectOfType<SceneLoader>();
        if (loader is not null)
        {
            loader.LoadNextScene();
            return;
        }

        var scenes = _world.Scenes;
        var next = scenes.ActiveScene.BuildIndex + 1;
        scenes.LoadScene(next >= 1 && next < scenes.SceneCount ? next : Math.Min(1, scenes.SceneCount - 1));
    }
}
