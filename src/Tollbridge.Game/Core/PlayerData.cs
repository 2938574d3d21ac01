using System;
using System.Collections.Generic;
using Tollbridge.Engine;
using Tollbridge.Game.Characters;

namespace Tollbridge.Game.Core;

/// <summary>
/// The one record of the player's economy and status. Everything changes through the operations below,
/// and each change is announced with the new value, so labels, goals and the stack never poll.
/// </summary>
public sealed class PlayerData : EntityData
{
    // One pack is a fifth of the money capacity: the carried stack shows at most five.
    private const float PackShare = 0.2f;

    public event Action<int>? MaxCompanionCountChanged;

    public event Action<int>? MaxResourceCountChanged;

    public event Action<int>? MaxMoneyCountChanged;

    public event Action<int>? MoneyCountChanged;

    public event Action<int>? MoneySpentCountChanged;

    public event Action<int>? CompanionCountChanged;

    public event Action<float>? HealthChanged;

    /// <summary>True while the joystick is held off centre.</summary>
    public bool IsMoving { get; set; }

    /// <summary>Formation places still free for new companions, in hand-out order; handed out only through <see cref="GetCompanionPlace"/>.</summary>
    public Queue<Transform>? CompanionPlaces { private get; set; }

    /// <summary>The player character: how other components find it. Set by the player on creation, cleared when it is disabled.</summary>
    public Player? Player { get; set; }

    private int _baseCompanionCount;
    private int _baseMaxMoneyCount;
    private int _maxMoneyCount;
    private int _moneyCount;
    private int _moneySpentCount;
    private int _maxResourceCount;
    private int _maxCompanionCount;
    private int _companionCount;
    private float _currentHealth;

    public int BaseCompanionCount
    {
        get => _baseCompanionCount;
        init => _baseCompanionCount = value;
    }

    public int BaseMaxMoneyCount
    {
        get => _baseMaxMoneyCount;
        init => _baseMaxMoneyCount = value;
    }

    public int MaxMoneyCount => _maxMoneyCount;

    public int MoneyCount => _moneyCount;

    public int MoneySpentCount => _moneySpentCount;

    /// <summary>Resource places of the carried stack; authored, then raised by stores only.</summary>
    public int MaxResourceCount
    {
        get => _maxResourceCount;
        init => _maxResourceCount = value;
    }

    public int MaxCompanionCount => _maxCompanionCount;

    /// <summary>Hired companions as listeners see them: never above the capacity.</summary>
    public int CompanionCount
    {
        get => Math.Min(_companionCount, _maxCompanionCount);
        set => _companionCount = Math.Max(value, 0);
    }

    /// <summary>Reading clamps a value stored raw by <see cref="SetHealth"/> and keeps the clamped one.</summary>
    public float CurrentHealth
    {
        get
        {
            _currentHealth = ClampHealth(_currentHealth);
            return _currentHealth;
        }
        set
        {
            var v = ClampHealth(value);
            _currentHealth = v;
            HealthChanged?.Invoke(v);
        }
    }

    public bool HasVacantPlaces => CompanionPlaces is { Count: > 0 };

    /// <summary>Resets the level's numbers. Every event is raised, changed or not, so listeners start from the same values.</summary>
    public void Init(int moneyCount, int maxMoneyCount, int moneySpentCount, int companionCount, int maxCompanionCount, float currentHealth)
    {
        _moneyCount = moneyCount;
        _maxMoneyCount = maxMoneyCount;
        _moneySpentCount = moneySpentCount;
        _companionCount = Math.Max(companionCount, 0);
        _maxCompanionCount = maxCompanionCount;
        _currentHealth = currentHealth;

        CompanionCountChanged?.Invoke(CompanionCount);
        HealthChanged?.Invoke(currentHealth);
        MoneyCountChanged?.Invoke(_moneyCount);
        MoneySpentCountChanged?.Invoke(_moneySpentCount);
        MaxMoneyCountChanged?.Invoke(_maxMoneyCount);
        MaxCompanionCountChanged?.Invoke(_maxCompanionCount);
    }

    public void AddMoney(int count)
    {
        _moneyCount = Math.Min(_moneyCount + count, _maxMoneyCount);
        MoneyCountChanged?.Invoke(_moneyCount);
    }

    /// <summary>Counts the whole amount as spent, even when less was carried: the caller decided what it cost.</summary>
    public void TakeMoney(int count)
    {
        _moneyCount -= count;
        if (_moneyCount <= 0)
        {
            _moneyCount = 0;
        }

        _moneySpentCount += count;
        MoneyCountChanged?.Invoke(_moneyCount);
        MoneySpentCountChanged?.Invoke(_moneySpentCount);
    }

    public void SetMoneySpentCount(int moneySpent)
    {
        _moneySpentCount = moneySpent;
        MoneySpentCountChanged?.Invoke(_moneySpentCount);
    }

    /// <summary>
    /// Keeps the carried share of the capacity. The money event goes out while the old capacity is still
    /// stored, then the capacity event.
    /// </summary>
    public void SetMaxMoneyCount(int oldMax, int newMax)
    {
        // A capacity of zero has no share to keep; the money stays as it was rather than turning into NaN.
        if (oldMax > 0)
        {
            _moneyCount = (int)MathF.Floor((float)_moneyCount / oldMax * newMax);
        }

        MoneyCountChanged?.Invoke(_moneyCount);
        _maxMoneyCount = newMax;
        MaxMoneyCountChanged?.Invoke(_maxMoneyCount);
    }

    public void BoostMaxMoneyCount(int countToAdd) => SetMaxMoneyCount(_maxMoneyCount, _maxMoneyCount + countToAdd);

    public void SetMaxCompanionCount(int newMaxCount)
    {
        _maxCompanionCount = newMaxCount;
        MaxCompanionCountChanged?.Invoke(_maxCompanionCount);
    }

    /// <summary>Negative values lower the capacity (a store or hire point closing again).</summary>
    public void BoostMaxCompanionCount(int countToAdd)
    {
        _maxCompanionCount += countToAdd;
        MaxCompanionCountChanged?.Invoke(_maxCompanionCount);
    }

    public void BoostMaxResourceCount(int countToAdd)
    {
        _maxResourceCount += countToAdd;
        MaxResourceCountChanged?.Invoke(_maxResourceCount);
    }

    /// <summary>
    /// Hands out the front formation place and counts one more companion. The count is first capped at
    /// the capacity, so a count left above a lowered capacity snaps back under it.
    /// </summary>
    public Transform? GetCompanionPlace()
    {
        var places = CompanionPlaces;
        if (places is null || places.Count == 0)
        {
            return null;
        }

        _companionCount = Math.Max(Math.Min(_companionCount, _maxCompanionCount) + 1, 0);
        CompanionCountChanged?.Invoke(CompanionCount);
        return places.Dequeue();
    }

    public void ReturnCompanionPlace(Transform? t)
    {
        var places = CompanionPlaces;
        if (places is null || t is null || places.Contains(t))
        {
            return;
        }

        places.Enqueue(t);
        _companionCount = Math.Max(Math.Min(_companionCount, _maxCompanionCount) - 1, 0);
        CompanionCountChanged?.Invoke(CompanionCount);
    }

    /// <summary>Stores any value, unclamped; the next read of <see cref="CurrentHealth"/> clamps it.</summary>
    public void SetHealth(float health)
    {
        _currentHealth = health;
        HealthChanged?.Invoke(health);
    }

    public void SetMaxHealth()
    {
        _currentHealth = BaseHealth;
        HealthChanged?.Invoke(_currentHealth);
    }

    public float GetPercentage() => _maxMoneyCount > 0 ? (float)_moneyCount / _maxMoneyCount : 0f;

    public int GetCurrentPackCost() => (int)MathF.Round(_maxMoneyCount * PackShare);

    /// <summary>Full fifths of the capacity carried, 0 to 5.</summary>
    public int GetCurrentPackCount() => _maxMoneyCount > 0 ? (int)MathF.Floor((float)_moneyCount / _maxMoneyCount / PackShare) : 0;

    public void AddMoneyInPacks()
    {
        _moneyCount = Math.Min(_moneyCount + GetCurrentPackCost(), _maxMoneyCount);
        MoneyCountChanged?.Invoke(_moneyCount);
    }

    /// <summary>Sets the money to so many packs (it does not add).</summary>
    public void AddMoneyInPacks(int packCount)
    {
        _moneyCount = Math.Min(packCount * GetCurrentPackCost(), _maxMoneyCount);
        MoneyCountChanged?.Invoke(_moneyCount);
    }

    public void TakeMoneyInPacks()
    {
        _moneyCount = Math.Max(_moneyCount - GetCurrentPackCost(), 0);
        MoneyCountChanged?.Invoke(_moneyCount);
    }

    private float ClampHealth(float value)
    {
        var v = Math.Max(value, 0f);
        return v > BaseHealth ? BaseHealth : v;
    }
}
