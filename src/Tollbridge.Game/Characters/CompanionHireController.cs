using System.Collections.Generic;
using Tollbridge.Engine;
using Tollbridge.Game.Core;

namespace Tollbridge.Game.Characters;

/// <summary>
/// The squad's bookkeeper on the player: lays out formation places behind the player as the companion
/// capacity grows, hands their queue to the player's record, and keeps the list of hired, living
/// companions that enemies choose from.
/// </summary>
public sealed class CompanionHireController : Behaviour
{
    public const float DefaultSpawnXOffset = 1.2f;
    public const float DefaultSpawnZOffset = -1.8f;

    private Player? _player;
    private Transform? _companionPoint;
    private SceneObject? _companionTargetTemplate;
    private PlayerData? _playerData;
    private CompanionEventMediator? _companionHiredEventMediator;
    private CompanionEventMediator? _companionRemovedEventMediator;
    private Queue<Transform>? _targetQueue;
    private float _spawnXOffset = DefaultSpawnXOffset;
    private float _spawnZOffset = DefaultSpawnZOffset;
    private int _currentMaxCount;
    private int _countInRow;
    private int _row;
    private List<Companion>? _companions;
    private bool _listening;
    private readonly List<Transform> _places = new();

    public Player? Player
    {
        get => _player;
        init => _player = value;
    }

    public Transform? CompanionPoint
    {
        get => _companionPoint;
        init => _companionPoint = value;
    }

    /// <summary>Cloned for each place; a bare object is made when unset.</summary>
    public SceneObject? CompanionTargetTemplate
    {
        get => _companionTargetTemplate;
        init => _companionTargetTemplate = value;
    }

    public PlayerData? PlayerData
    {
        get => _playerData;
        init => _playerData = value;
    }

    public CompanionEventMediator? CompanionHiredEventMediator
    {
        get => _companionHiredEventMediator;
        init => _companionHiredEventMediator = value;
    }

    public CompanionEventMediator? CompanionRemovedEventMediator
    {
        get => _companionRemovedEventMediator;
        init => _companionRemovedEventMediator = value;
    }

    public float SpawnXOffset
    {
        init => _spawnXOffset = value;
    }

    public float SpawnZOffset
    {
        init => _spawnZOffset = value;
    }

    /// <summary>The squad in hire order; never null.</summary>
    public IReadOnlyList<Companion> Companions => _companions ??= new List<Companion>();

    /// <summary>Every place laid out so far, in layout order.</summary>
    public IReadOnlyList<Transform> Places => _places;

    public int CurrentMaxCount => _currentMaxCount;

    public void SetCompanionPlaces(int newMax)
    {
        _targetQueue ??= new Queue<Transform>();
        var parent = _companionPoint.IsAlive() ? _companionPoint! : Transform;
        for (var i = _currentMaxCount; i < newMax; i++)
        {
            var place = MakePlace(parent);
            place.LocalPosition = new System.Numerics.Vector3(_spawnXOffset, 0f, _spawnZOffset * _row);
            _spawnXOffset = -_spawnXOffset;
            _targetQueue.Enqueue(place);
            _places.Add(place);
            _countInRow++;
            if (_countInRow % 2 == 0)
            {
                _row++;
            }
        }

        _currentMaxCount = newMax;
        // Room in the squad for every place laid out: grown hire by hire, the list would be reallocated
        // each time the squad reached a size it never had, in the middle of a fight.
        var squad = _companions ??= new List<Companion>();
        if (squad.Capacity < newMax)
        {
            squad.Capacity = newMax;
        }

        if (_playerData is not null)
        {
            _playerData.CompanionPlaces = _targetQueue;
        }
    }

    protected override void Awake()
    {
        if (!_player.IsAlive())
        {
            _player = GetComponent<Player>();
        }

        Listen(true);
        // A record set up before the player came into the scene has already announced its capacity.
        if (_playerData is { MaxCompanionCount: > 0 })
        {
            SetCompanionPlaces(_playerData.MaxCompanionCount);
        }
    }

    /// <summary>Back from a disable: listen again and catch up with the capacity.</summary>
    protected override void OnEnable()
    {
        if (State != LifeState.New && !_listening)
        {
            Listen(true);
            if (_playerData is not null)
            {
                SetCompanionPlaces(_playerData.MaxCompanionCount);
            }
        }
    }

    protected override void OnDisable() => Listen(false);

    protected override void OnDestroy() => Listen(false);

    private Transform MakePlace(Transform parent)
    {
        if (_companionTargetTemplate is not null)
        {
            var clone = World.Instantiate(_companionTargetTemplate.Transform, parent);
            return clone;
        }

        return World.CreateObject("CompanionPlace", parent).Transform;
    }

    private void OnCompanionHired(Companion companion)
    {
        var list = _companions ??= new List<Companion>();
        if (companion is not null && !list.Contains(companion))
        {
            list.Add(companion);
        }
    }

    private void OnCompanionRemoved(Companion companion) => _companions?.Remove(companion);

    private void Listen(bool listen)
    {
        if (listen == _listening)
        {
            return;
        }

        if (listen)
        {
            if (_playerData is not null)
            {
                _playerData.MaxCompanionCountChanged += SetCompanionPlaces;
            }

            _companionHiredEventMediator?.ValueChanged.AddListener(OnCompanionHired);
            _companionRemovedEventMediator?.ValueChanged.AddListener(OnCompanionRemoved);
        }
        else
        {
            if (_playerData is not null)
            {
                _playerData.MaxCompanionCountChanged -= SetCompanionPlaces;
            }

            _companionHiredEventMediator?.ValueChanged.RemoveListener(OnCompanionHired);
            _companionRemovedEventMediator?.ValueChanged.RemoveListener(OnCompanionRemoved);
        }

        _listening = listen;
    }
}
