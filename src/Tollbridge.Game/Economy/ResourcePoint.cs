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
    private MoneyFactory? _fakeMoneyFactory;
    private VoidEventMediatorSO? _playerDiedEventMediator;
    private VoidEventMediatorSO? _playerRespawnedEventMediator;
    private ParticleEffect? _moneyBurst;
    private int _packsInColumnCount;
    private int _columnCount;
    private Vector3 _posAtStart;
    private Stack<AbstractResource>? _resources;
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

    /// <summary>Look-alike packs that fly from the top of the stack to a pay zone.</summary>
    public MoneyFactory? FakeMoneyFactory
    {
        get => _fakeMoneyFactory;
        init => _fakeMoneyFactory = value;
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

    /// <summary>
    /// A look-alike pack at the top of a full stack, turned like the stack and still inactive: the paying
    /// component switches it on and flies it. Null without a factory of money packs.
    /// </summary>
    public MoneyPack? GetFakeMoneyPack()
    {
        if (!_fakeMoneyFactory.IsAlive() || _fakeMoneyFactory!.GetResource() is not MoneyPack pack)
        {
            return null;
        }

        var top = _moneyDisplayObjects is { Length: > 4 } && _moneyDisplayObjects[4].IsAlive() ? _moneyDisplayObjects[4]!.Transform : Transform;
        pack.Transform.Position = top.Position;
        pack.Transform.Rotation = Transform.Rotation;
        return pack;
    }

    /// <summary>
    /// The death of the stack: a burst, and the display hidden until the respawn. The die state and the
    /// player-died channel may both bring a death here; only the first of them bursts.
    /// </summary>
    public void DropResourceAndDisable()
    {
        if (_isDisabled)
        {
            return;
        }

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

    /// <summary>The respawn: the stack shows the money held now. A second call for the same respawn changes nothing.</summary>
    public void EnableAndShowResource()
    {
        _isDisabled = false;
        UpdateResourceDisplay(0);
    }

    /// <summary>Stacks a real pack object where the next slot is and counts one pack's worth of the capacity.</summary>
    public void AddResource(AbstractResource resource)
    {
        if (resource is null)
        {
            return;
        }

        resource.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
        resource.Transform.SetParent(Transform.Parent, true);
        (_resources ??= new Stack<AbstractResource>()).Push(resource);
        _packsInColumnCount++;
        if (_packsInColumnCount >= _maxPacksInColumn)
        {
            _packsInColumnCount = 0;
            _columnCount++;
        }

        MoveToSlot();
        _playerData?.AddMoneyInPacks();
    }

    /// <summary>Takes the top stacked pack object back, or null when none is stacked.</summary>
    public AbstractResource? GetResource()
    {
        if (_resources is null || _resources.Count == 0)
        {
            return null;
        }

        var resource = _resources.Pop();
        if (_packsInColumnCount == 0)
        {
            _packsInColumnCount = _maxPacksInColumn;
            _columnCount--;
        }

        _packsInColumnCount--;
        MoveToSlot();
        _playerData?.TakeMoneyInPacks();
        ResourceCount--;
        return resource;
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

    protected override void Awake()
    {
        _posAtStart = Transform.LocalPosition;
        _resources = new Stack<AbstractResource>();
    }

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

    private void MoveToSlot() => Transform.LocalPosition = _posAtStart + new Vector3(0f, _yOffset * _packsInColumnCount, _zOffset * _columnCount);
}
