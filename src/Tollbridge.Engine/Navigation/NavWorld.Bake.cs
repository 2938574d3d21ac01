using System;
using System.Collections.Generic;

namespace Tollbridge.Engine.Navigation;

// The bake: the walk grid built from every surface, rebuilt when the set of surfaces changes,
// surfaces switched open and shut, and obstacles stamped into it (and restamped when they move).
public sealed partial class NavWorld
{
    private readonly List<NavObstacle> _obstacles = new();

    /// <summary>Obstacles made and not destroyed, enabled or not.</summary>
    private int _madeObstacles;

    private readonly List<NavSurface> _surfaceScratch = new();
    private NavSurface[] _baked = Array.Empty<NavSurface>();
    private NavGrid? _grid;
    private bool _dirty = true;
    private int _bakes;

    // The floods' arrays are sized one a step from the frame after a bake on, not in the bake itself: together
    // they may take over 16 MB, which would all come due in the level's first frame. A fight needs them only
    // once its crowd heads for one spot, seconds later; a flood started sooner sizes its own.
    private int _nextFloodToPrepare;
    private int _floodsToPrepare;
    private int _floodsPreparedFrame;

    /// <summary>Builds the walk grid again from every surface in the scenes (inactive ones closed), now.</summary>
    public void Rebuild()
    {
        _dirty = false;
        _bakes++;
        for (var i = 0; i < _baked.Length; i++)
        {
            _baked[i].BakeIndex = -1;
            _baked[i].Host = null;
        }

        _surfaceScratch.Clear();
        _world.FindObjectsOfType(_surfaceScratch, includeInactive: true);
        _baked = _surfaceScratch.ToArray();
        _surfaceScratch.Clear();
        var bakes = new NavSurfaceBake[_baked.Length];
        for (var i = 0; i < _baked.Length; i++)
        {
            bakes[i] = _baked[i].ToBake();
            _baked[i].BakeIndex = i;
            _baked[i].Host = this;
        }

        _grid = NavGrid.Build(bakes);
        _finder.Attach(_grid);
        if (_grid is not null)
        {
            _corners.Prepare(_grid.CellCount);
        }

        _nextFloodToPrepare = 0;
        _floodsToPrepare = _grid is null ? 0 : FloodSlots(_grid);

        // A bake in a step comes before the step counts its frame, one in a frame's updates after: either way
        // the first flood waits for the step of the next frame.
        _floodsPreparedFrame = _frame + 1;

        if (_searchAgent is not null)
        {
            PushFront(_searchAgent);
            _searchAgent = null;
        }

        for (var i = 0; i < _obstacles.Count; i++)
        {
            _obstacles[i].Stamped = false;
            Stamp(_obstacles[i]);
        }

        _grid?.ClearChanges();
        for (var i = 0; i < _agents.Count; i++)
        {
            var a = _agents[i];
            a.Solver.NeedsPlacement = true;
            if (a.Solver.HasDestination)
            {
                RequestPlan(a);
            }
        }
    }

    /// <summary>
    /// Gives back the grid and the search, region and crowd buffers once the scene that needed them is
    /// gone, so a big level does not leave its memory to the small ones after it: the next use builds
    /// them at the size the ground then needs. Agents and obstacles still on (persistent ones) are kept.
    /// </summary>
    public void TrimBuffers()
    {
        if (_searchAgent is not null)
        {
            PushFront(_searchAgent);
            _searchAgent = null;
        }

        for (var f = 0; f < _fields.Length; f++)
        {
            if (_fields[f].Active)
            {
                DropField(_fields[f]);
            }

            _fields[f].Release();
            _fields[f].Reserve(_madeAgents);
        }

        _finder.Release();
        _corners.Release();
        _regions.Release();
        _crowd.Trim();
        TrimQueue();
        if (_agents.Capacity > 64 && _agents.Count < _agents.Capacity / 4)
        {
            _agents.Capacity = Math.Max(64, 2 * _agents.Count);
            var solvers = new NavAgentSolver[_agents.Capacity];
            Array.Copy(_solvers, solvers, _agents.Count);
            _solvers = solvers;
        }

        var obstacles = Math.Max(_obstacles.Count, _madeObstacles);
        if (_obstacles.Capacity > 16 && obstacles < _obstacles.Capacity / 4)
        {
            _obstacles.Capacity = Math.Max(16, 2 * obstacles);
        }

        _grid = null;
        _dirty = true;
        for (var i = 0; i < _obstacles.Count; i++)
        {
            _obstacles[i].Stamped = false;
        }
    }

    /// <summary>
    /// A new obstacle exists (fighters that stand their ground wait in pools with theirs): the list makes
    /// room for every obstacle there is, so one switched on in a fight allocates nothing.
    /// </summary>
    internal void ObstacleMade()
    {
        _madeObstacles++;
        if (_obstacles.Capacity < _madeObstacles)
        {
            _obstacles.Capacity = Math.Max(16, 2 * _madeObstacles);
        }
    }

    internal void ObstacleGone() => _madeObstacles = Math.Max(0, _madeObstacles - 1);

    internal void AddObstacle(NavObstacle obstacle)
    {
        if (obstacle.Slot >= 0)
        {
            return;
        }

        if (_obstacles.Count == _obstacles.Capacity)
        {
            _obstacles.Capacity = Math.Max(16, 2 * (_obstacles.Count + 1));
        }

        obstacle.Slot = _obstacles.Count;
        _obstacles.Add(obstacle);
        Stamp(obstacle);
    }

    internal void RemoveObstacle(NavObstacle obstacle)
    {
        var slot = obstacle.Slot;
        if (slot < 0 || slot >= _obstacles.Count || _obstacles[slot] != obstacle)
        {
            return;
        }

        Unstamp(obstacle);
        var last = _obstacles.Count - 1;
        if (slot != last)
        {
            _obstacles[slot] = _obstacles[last];
            _obstacles[slot].Slot = slot;
        }

        _obstacles.RemoveAt(last);
        obstacle.Slot = -1;
    }

    internal void RestampObstacle(NavObstacle obstacle)
    {
        Unstamp(obstacle);
        Stamp(obstacle);
    }

    internal void SurfaceSwitched(NavSurface surface, bool open)
    {
        if (!_dirty && surface.Host == this && surface.BakeIndex >= 0 && _grid is not null)
        {
            _grid.SetSurfaceOpen(surface.BakeIndex, open);
        }
        else if (open)
        {
            // Ground the grid has never seen: build again on next use.
            _dirty = true;
        }
    }

    internal void SurfaceChanged(NavSurface surface)
    {
        if (surface.Host == this)
        {
            _dirty = true;
        }
    }

    private void EnsureGrid()
    {
        if (_dirty)
        {
            Rebuild();
        }
    }

    /// <summary>Once a step, after the grid is sure: the next flood's arrays while some wait, then moved obstacles.</summary>
    private void UpdateMovedObstacles()
    {
        if (_nextFloodToPrepare < _floodsToPrepare)
        {
            PrepareNextFlood();
        }

        for (var i = 0; i < _obstacles.Count; i++)
        {
            var o = _obstacles[i];
            var version = o.Transform.Version;
            if (version == o.SeenVersion)
            {
                continue;
            }

            o.SeenVersion = version;
            if (!o.Stamped || !o.ComputeFootprint().NearlyEquals(o.StampedFootprint, o.MoveThreshold))
            {
                RestampObstacle(o);
            }
        }
    }

    private void PrepareNextFlood()
    {
        if (_frame > _floodsPreparedFrame && _grid is { } grid)
        {
            _floodsPreparedFrame = _frame;
            PrepareFlood(_fields[_nextFloodToPrepare++], grid);
        }
    }

    private void Stamp(NavObstacle o)
    {
        var g = _grid;
        if (g is null || o.Stamped)
        {
            return;
        }

        var footprint = o.ComputeFootprint();
        g.StampObstacle(footprint, _agentRadius, 1);
        o.Stamped = true;
        o.StampedFootprint = footprint;
        o.StampedGrow = _agentRadius;
        o.SeenVersion = o.Transform.Version;
    }

    private void Unstamp(NavObstacle o)
    {
        if (!o.Stamped)
        {
            return;
        }

        o.Stamped = false;
        _grid?.StampObstacle(o.StampedFootprint, o.StampedGrow, -1);
    }
}
