using System;
using System.Collections.Generic;
using Tollbridge.Engine;
using Tollbridge.Engine.Scenes;
using Tollbridge.Game.Core;
using Tollbridge.Game.Level;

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

    /// <summary>
    /// A bot's run whose game time has not moved for this many frames (a minute at 60 a second) is stuck
    /// behind something only a person could get past; its game-time limit would never come.
    /// </summary>
    public const int StandstillFrames = 3600;

    private readonly World _world;
    private readonly VoidEventMediatorSO _playerWon;
    private readonly bool _untilWon;
    private readonly bool _allLevels;
    private readonly double? _maxGameSeconds;
    private readonly int _levelCount;
    private readonly HashSet<int> _levelsWon = new();
    private readonly Func<World, bool>? _pressNextLevel;
    private int _wonAtFrame = -1;
    private bool _movedOn;
    private double _lastGameTime = -1;
    private int _stillFrames;

    /// <param name="pressNextLevel">Presses the win screen's next-level button as a player would; false when there is none.</param>
    public RunEndRules(World world, EventChannels channels, bool untilWon, bool allLevels, double? maxGameSeconds, int levelCount, Func<World, bool>? pressNextLevel = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(channels);
        _world = world;
        _pressNextLevel = pressNextLevel;
        _playerWon = channels.PlayerWon;
        _untilWon = untilWon;
        _allLevels = allLevels;
        _maxGameSeconds = maxGameSeconds;
        _levelCount = levelCount;
        _playerWon.EventRaised.AddListener(OnWon);
        _world.Scenes.SceneLoaded += OnSceneLoaded;
    }

    public bool IsOver { get; private set; }

    /// <summary>The game time ran out before the bot was done, or stood still.</summary>
    public bool GaveUp { get; private set; }

    /// <summary>The bot gave up because the game stood still, not because its time ran out.</summary>
    public bool StoodStill { get; private set; }

    /// <summary>Called once after every frame.</summary>
    public void AfterFrame()
    {
        if (IsOver)
        {
            return;
        }

        var now = _world.Time.TimeNowPrecise;
        if (_maxGameSeconds is { } max && now >= max && !Done())
        {
            GaveUp = true;
            IsOver = true;
            return;
        }

        _stillFrames = now == _lastGameTime ? _stillFrames + 1 : 0;
        _lastGameTime = now;
        if (_untilWon && _stillFrames >= StandstillFrames && !Done())
        {
            GaveUp = true;
            StoodStill = true;
            IsOver = true;
            return;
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

    private void OnSceneLoaded(Scene scene)
    {
        _wonAtFrame = -1;
        _movedOn = false;
    }

    /// <summary>
    /// The win screen's "next level" control, pressed; where a level shows no win screen, what that control
    /// does: the level's own loader, with its ad.
    /// </summary>
    private void MoveOn()
    {
        if (_pressNextLevel is not null && _pressNextLevel(_world))
        {
            return;
        }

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
