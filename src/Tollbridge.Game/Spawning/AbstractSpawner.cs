using System.Collections.Generic;
using System.Numerics;
using Tollbridge.Engine;
using Tollbridge.Engine.Maths;
using Tollbridge.Engine.Rendering;
using Tollbridge.Engine.Timing;
using Tollbridge.Game.Characters;
using Tollbridge.Game.Weapons;

namespace Tollbridge.Game.Spawning;

/// <summary>
/// Keeps a few places round a pivot filled with pooled characters, one at a time at a fixed interval.
/// A place stays taken until its character leaves for good; then the next spawn waits a full interval.
/// </summary>
public abstract class AbstractSpawner<T> : Behaviour where T : AbstractNPC
{
    /// <summary>Distance of every place from the pivot.</summary>
    public const float PlaceRadius = 2f;

    // Places closer than this count as the same one, so the table never holds a position twice.
    private const float SamePlaceDistanceSquared = 1e-6f;

    protected ParticleEffect? _particles;
    protected WeaponFactory? _weaponFactory;
    protected float _timeBetweenSpawns;
    protected AbstractPersonFactory<T>? _npcFactory;
    protected int _spawnCount = 1;
    protected Transform? _spawnOrigin;
    protected float _spawnShiftAngle = 50f;
    protected bool _isSpawning;
    protected float _lastSpawnTime;
    protected bool _isInit;

    /// <summary>Places in layout order; only the occupants ever change.</summary>
    protected List<SpawnPlace>? _spawnPoints;

    public ParticleEffect? Particles
    {
        get => _particles;
        init => _particles = value;
    }

    /// <summary>Optional: every character this spawner makes is armed from it.</summary>
    public WeaponFactory? WeaponFactory
    {
        get => _weaponFactory;
        init => _weaponFactory = value;
    }

    public float TimeBetweenSpawns
    {
        get => _timeBetweenSpawns;
        init => _timeBetweenSpawns = value;
    }

    public AbstractPersonFactory<T>? NpcFactory
    {
        get => _npcFactory;
        init => _npcFactory = value;
    }

    public int SpawnCount
    {
        get => _spawnCount;
        init => _spawnCount = value;
    }

    /// <summary>The pivot the places are laid out round; the spawner's own transform when unset.</summary>
    public Transform? SpawnOrigin
    {
        get => _spawnOrigin;
        init => _spawnOrigin = value;
    }

    public float SpawnShiftAngle
    {
        get => _spawnShiftAngle;
        init => _spawnShiftAngle = value;
    }

    public bool IsSpawning => _isSpawning;

    public bool IsInit => _isInit;

    public float LastSpawnTime => _lastSpawnTime;

    public int PlaceCount => _spawnPoints?.Count ?? 0;

    public Vector3 GetPlacePosition(int index) => _spawnPoints![index].Position;

    /// <summary>The character on place <paramref name="index"/>, or null when the place is free.</summary>
    public T? GetOccupant(int index) => _spawnPoints![index].Occupant is { } o && o.IsAlive() ? o as T : null;

    public virtual void Init()
    {
        if (_isInit)
        {
            return;
        }

        _spawnPoints = new List<SpawnPlace>();
        if (_weaponFactory.IsAlive())
        {
            _weaponFactory!.Init();
        }

        _isInit = true;
    }

    public virtual void StartSpawning()
    {
        _isSpawning = true;
        _lastSpawnTime = Time.TimeNow - (0.5f * _timeBetweenSpawns);
    }

    public virtual void StopSpawning() => _isSpawning = false;

    /// <summary>Fills the first free place now, whatever the interval; null without factory, place or character.</summary>
    public virtual T? Spawn()
    {
        if (!_isInit)
        {
            Init();
        }

        if (!_npcFactory.IsAlive() || _spawnPoints is null)
        {
            return null;
        }

        var index = FirstFreePlace();
        if (index < 0)
        {
            return null;
        }

        var npc = _npcFactory!.GetNPC();
        if (npc is null)
        {
            return null;
        }

        var place = _spawnPoints[index].Position;
        npc.Transform.Position = place;
        npc.Transform.LocalRotation = Quaternion.Identity;
        npc.Owner.SetActive(true);
        _spawnPoints[index] = new SpawnPlace(place, npc);
        if (_particles.IsAlive())
        {
            _particles!.Transform.Position = place;
            _particles.Play();
        }

        return npc;
    }

    /// <summary>Frees the place of <paramref name="npc"/> and restarts the interval; nothing when it holds none.</summary>
    public virtual void RemoveFromPlaces(T npc)
    {
        var index = IndexOf(npc);
        if (index < 0)
        {
            return;
        }

        _spawnPoints![index] = new SpawnPlace(_spawnPoints[index].Position, null);
        _lastSpawnTime = Time.TimeNow;
    }

    /// <summary>Where <paramref name="npc"/>'s place is; its own position when it holds none.</summary>
    public virtual Vector3 GetPlace(T npc)
    {
        var index = IndexOf(npc);
        if (index >= 0)
        {
            return _spawnPoints![index].Position;
        }

        return npc is null ? Transform.Position : npc.Transform.Position;
    }

    protected override void Awake()
    {
        if (!_isInit)
        {
            Init();
        }
    }

    protected override void Update()
    {
        if (!_isInit)
        {
            Init();
        }

        if (!_isSpawning)
        {
            return;
        }

        var now = Time.TimeNow;
        if (now > _lastSpawnTime + _timeBetweenSpawns && Spawn() is not null)
        {
            _lastSpawnTime = now;
        }
    }

    /// <summary>
    /// The arming step of every spawned character: a weapon from <see cref="WeaponFactory"/>, switched on
    /// and put in the character's holder. Skipped without a factory; a character without a holder gets
    /// nothing, and the weapon goes straight back to its pool.
    /// </summary>
    protected void ArmFromFactory(T npc)
    {
        if (!_weaponFactory.IsAlive() || npc is null)
        {
            return;
        }

        var weapon = _weaponFactory!.GetWeapon();
        if (weapon is null)
        {
            return;
        }

        weapon.Owner.SetActive(true);
        var holder = npc.WeaponController;
        if (holder.IsAlive())
        {
            holder!.SetWeapon(weapon);
        }
        else
        {
            weapon.Owner.SetActive(false);
        }
    }

    /// <summary>
    /// Lays <paramref name="count"/> places on a circle of <see cref="PlaceRadius"/> round the pivot, each
    /// turned an absolute <see cref="SpawnShiftAngle"/> × index about the vertical; the pivot keeps the last turn.
    /// </summary>
    protected void LayOutPlaces(int count, bool localRotation)
    {
        _spawnPoints ??= new List<SpawnPlace>();
        var origin = _spawnOrigin.IsAlive() ? _spawnOrigin! : Transform;
        for (var i = 0; i < count; i++)
        {
            var turn = MathUtil.FromEuler(0f, _spawnShiftAngle * i, 0f);
            if (localRotation)
            {
                origin.LocalRotation = turn;
            }
            else
            {
                origin.Rotation = turn;
            }

            var place = origin.Position + (PlaceRadius * origin.Forward);
            if (!HasPlaceAt(place))
            {
                _spawnPoints.Add(new SpawnPlace(place, null));
            }
        }
    }

    protected int FirstFreePlace()
    {
        if (_spawnPoints is null)
        {
            return -1;
        }

        for (var i = 0; i < _spawnPoints.Count; i++)
        {
            if (!_spawnPoints[i].Occupant.IsAlive())
            {
                return i;
            }
        }

        return -1;
    }

    private int IndexOf(T npc)
    {
        if (_spawnPoints is null || npc is null)
        {
            return -1;
        }

        for (var i = 0; i < _spawnPoints.Count; i++)
        {
            if (ReferenceEquals(_spawnPoints[i].Occupant, npc))
            {
                return i;
            }
        }

        return -1;
    }

    private bool HasPlaceAt(Vector3 place)
    {
        for (var i = 0; i < _spawnPoints!.Count; i++)
        {
            if (Vector3.DistanceSquared(_spawnPoints[i].Position, place) < SamePlaceDistanceSquared)
            {
                return true;
            }
        }

        return false;
    }
}
