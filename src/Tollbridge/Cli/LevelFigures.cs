using System.Collections.Generic;
using System.Text.Json;
using Tollbridge.Engine;
using Tollbridge.Engine.Scenes;
using Tollbridge.Game.Core;

namespace Tollbridge.Cli;

/// <summary>
/// The run report's figures per level: how often each level was entered and won, the deaths in it and
/// the game time spent there. A win counts once per visit, however often the goal bars repeat it.
/// </summary>
public sealed class LevelFigures
{
    private readonly World _world;
    private readonly SortedDictionary<int, Figure> _byLevel = new();
    private Figure? _current;
    private double _enteredAt;
    private bool _wonThisVisit;

    public LevelFigures(World world, EventChannels channels)
    {
        _world = world;
        world.Scenes.SceneLoaded += OnSceneLoaded;
        channels.PlayerWon.EventRaised.AddListener(OnWon);
        channels.PlayerDied.EventRaised.AddListener(OnDied);
    }

    /// <summary>Visits that ended in a win.</summary>
    public int LevelsWon { get; private set; }

    public IReadOnlyCollection<Figure> Levels => _byLevel.Values;

    /// <summary>Closes the visit in progress, at the end of the run.</summary>
    public void Finish()
    {
        if (_current is not null)
        {
            _current.GameSeconds += _world.Time.TimeNowPrecise - _enteredAt;
            _current = null;
        }
    }

    public void Write(Utf8JsonWriter w)
    {
        w.WriteStartArray("levels");
        foreach (var f in _byLevel.Values)
        {
            w.WriteStartObject();
            w.WriteNumber("level", f.Level);
            w.WriteNumber("visits", f.Visits);
            w.WriteNumber("wins", f.Wins);
            w.WriteNumber("deaths", f.Deaths);
            w.WriteNumber("gameSeconds", System.Math.Round(f.GameSeconds, 3));
            w.WriteEndObject();
        }

        w.WriteEndArray();
    }

    private void OnSceneLoaded(Scene scene)
    {
        Finish();
        // Scene 0 is the boot scene (or a sandbox): not a level.
        if (scene.BuildIndex < 1)
        {
            return;
        }

        if (!_byLevel.TryGetValue(scene.BuildIndex, out var figure))
        {
            figure = new Figure(scene.BuildIndex);
            _byLevel.Add(scene.BuildIndex, figure);
        }

        figure.Visits++;
        _current = figure;
        _enteredAt = _world.Time.TimeNowPrecise;
        _wonThisVisit = false;
    }

    private void OnWon()
    {
        if (_current is null || _wonThisVisit)
        {
            return;
        }

        _wonThisVisit = true;
        _current.Wins++;
        LevelsWon++;
    }

    private void OnDied()
    {
        if (_current is not null)
        {
            _current.Deaths++;
        }
    }

    public sealed class Figure
    {
        public Figure(int level)
        {
            Level = level;
        }

        public int Level { get; }

        public int Visits { get; set; }

        public int Wins { get; set; }

        public int Deaths { get; set; }

        public double GameSeconds { get; set; }
    }
}
