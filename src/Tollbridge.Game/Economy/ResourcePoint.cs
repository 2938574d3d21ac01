using System;
using System.Collections.Generic;
using System.Numerics;
using Tollbridge.Engine;
using Tollbridge.Engine.Rendering;
using Tollbridge.Game.Core;

namespace Tollbridge.Game.Economy;

/// <summary>
/// The money the player carries, as the character shows it: a row of display objects, one per full fifth
/// of the money capacity. The money itself lives only in <see cref="PlayerData"/>. On death the stack
/// bursts and stays hidden until the respawn.
/// </summary>
public sealed class ResourcePoint : Behaviour
{
    /// <summary>What one money pack is worth.</summary>
    public const int PackValue = 100;

    private float _yOffset;
    private float _zOffset;
    private int _maxPacksInColumn = 4;
    private int _maxColumnCount = 3;
    private VoidEventMediatorSO? _moneyPickedEventMediator;
    private VoidEventMediatorSO? _moneyPaidEventMediator;
    private PlayerData? _playerData;
    private SceneObject?[]? _moneyDisplayObjects;
    private VoidEventMediatorSO? _playerDiedEventMediator;
    private VoidEventMediatorSO? _playerRespawnedEventMediator;
    private ParticleEffect? _moneyBurst;
    private Vector3 _posAtStart;
    private int _maxResourceCount;
    private bool _isDisabled;

    /// <summary>Display steps shown at the last update.</summary>
    public int ResourceCount { get; private set; }

    public float YOffset
    {
        get => _yOffset;
        init => _yOffset = value;
    }

    public float ZOffset
    {
        get => _zOffset;
        init => _zOffset = value;
    }

    public int MaxPacksInColumn
    {
        get => _maxPacksInColumn;
        init => _maxPacksInColumn = value;
    }

    public int MaxColumnCount
    {
        get => _maxColumnCount;
        init => _maxColumnCount = value;
    }

    public VoidEventMediatorSO? MoneyPickedEventMediator
    {
        get => _moneyPickedEventMediator;
        init => _moneyPickedEventMediator = value;
    }

    public VoidEventMediatorSO? MoneyPaidEventMediator
    {
        get => _moneyPaidEventMediator;
        init => _moneyPaidEventMediator = value;
    }

    public PlayerData? PlayerData
    {
        get => _playerData;
        init => _playerData = value;
    }

    /// <summary>The visible stack, bottom first.</summary>
    public IReadOnlyList<SceneObject?>? MoneyDisplayObjects
    {
        get => _moneyDisplayObjects;
        init => _moneyDisplayObjects = value is null ? null : [.. value];
    }

    public VoidEventMediatorSO? PlayerDiedEventMediator
    {
        get => _playerDiedEventMediator;
        init => _playerDiedEventMediator = value;
    }

    public VoidEventMediatorSO? PlayerRespawnedEventMediator
    {
        get => _playerRespawnedEventMediator;
        init => _playerRespawnedEventMediator = value;
    }

    public ParticleEffect? MoneyBurst
    {
        get => _moneyBurst;
        init => _moneyBurst = value;
    }

    public bool IsFull => _playerData is not null && _playerData.MoneyCount >= _playerData.MaxMoneyCount;

    /// <summary>True from the player's death to its respawn: the display is hidden and frozen.</summary>
    public bool IsDisabled => _isDisabled;

    public int MaxResourceCount => _maxResourceCount;

    public Vector3 PositionAtStart => _posAtStart;

    /// <summary>One pack's worth joins the player's money (clamped at the capacity).</summary>
    public void AddMoney()
    {
        _playerData?.AddMoney(PackValue);
        _moneyPickedEventMediator?.RaiseEvent();
    }

    /// <summary>Takes <paramref name="count"/> for a payment, or nothing at all when the player has less.</summary>
    public bool GetMoney(int count)
    {
        if (_playerData is null || _playerData.MoneyCount < count)
        {
            return false;
        }

        _playerData.TakeMoney(count);
        _moneyPaidEventMediator?.RaiseEvent();
        return true;
    }

    /// <summary>The death of the stack: a burst, and the display hidden until the respawn.</summary>
    public void DropResourceAndDisable()
    {
        if (_moneyBurst.IsAlive())
        {
            _moneyBurst!.Owner.SetActive(true);
            _moneyBurst.Play();
        }

        if (_moneyDisplayObjects is not null)
        {
            for (var i = 0; i < _moneyDisplayObjects.Length; i++)
            {
                if (_moneyDisplayObjects[i].IsAlive())
                {
                    _moneyDisplayObjects[i]!.SetActive(false);
                }
            }
        }

        _isDisabled = true;
    }

    public void EnableAndShowResource()
    {
        _isDisabled = false;
        UpdateResourceDisplay(0);
    }

    /// <summary>Shows one display object per full fifth of the capacity; the argument is ignored.</summary>
    public void UpdateResourceDisplay(int count)
    {
        _ = count;
        if (_moneyDisplayObjects is null || _isDisabled || _playerData is null)
        {
            return;
        }

        var n = _playerData.GetCurrentPackCount();
        var shown = Math.Min(n, _moneyDisplayObjects.Length);
        for (var i = 0; i < _moneyDisplayObjects.Length; i++)
        {
            if (_moneyDisplayObjects[i].IsAlive())
            {
                _moneyDisplayObjects[i]!.SetActive(i < shown);
            }
        }

        ResourceCount = n;
    }

    protected override void Awake() => _posAtStart = Transform.LocalPosition;

    /// <summary>
    /// Listens while enabled, so a stack switched off and on again follows the money once more, and
    /// catches up with what changed meanwhile.
    /// </summary>
    protected override void OnEnable()
    {
        if (_playerData is not null)
        {
            _maxResourceCount = _playerData.MaxResourceCount;
            _playerData.MaxResourceCountChanged += OnMaxResourceCountChanged;
            _playerData.MaxMoneyCountChanged += UpdateResourceDisplay;
            _playerData.MoneyCountChanged += UpdateResourceDisplay;
        }

        _playerDiedEventMediator?.EventRaised.AddListener(DropResourceAndDisable);
        _playerRespawnedEventMediator?.EventRaised.AddListener(EnableAndShowResource);
        UpdateResourceDisplay(0);
    }

    /// <summary>Also the end of listening on destruction: a destroyed stack is disabled first.</summary>
    protected override void OnDisable()
    {
        if (_playerData is not null)
        {
            _playerData.MaxResourceCountChanged -= OnMaxResourceCountChanged;
            _playerData.MaxMoneyCountChanged -= UpdateResourceDisplay;
            _playerData.MoneyCountChanged -= UpdateResourceDisplay;
        }

        _playerDiedEventMediator?.EventRaised.RemoveListener(DropResourceAndDisable);
        _playerRespawnedEventMediator?.EventRaised.RemoveListener(EnableAndShowResource);
    }

    private void OnMaxResourceCountChanged(int value) => _maxResourceCount = value;
}
