using System.Collections;
using Tollbridge.Engine.Physics;
using Tollbridge.Engine.Routines;

namespace Tollbridge.Engine;

/// <summary>A component with hooks the frame calls, and an enabled flag.</summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal bool EnableCalled;
    internal bool StartQueued;
    internal int RoutineCount;
    internal int UpdateSlot = -1;
    internal int FixedSlot = -1;
    internal int LateSlot = -1;

    /// <summary>The frame hooks this behaviour's type overrides, read once per instance; -1 until then.</summary>
    internal int Hooks = -1;

    /// <summary>What this behaviour's frame hooks read first; a pass has it fetched a few calls ahead. Null for nothing.</summary>
    internal object? FirstRead;

    /// <summary>Whether this behaviour's type overrides a trigger callback (1) or not (0); -1 until asked.</summary>
    internal int TriggerHooks = -1;

    public LifeState State { get; internal set; } = LifeState.New;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            if (State == LifeState.Destroyed || State == LifeState.New || !Owner.ActiveInHierarchy)
            {
                return;
            }

            if (value)
            {
                World.EnableBehaviour(this);
            }
            else
            {
                World.DisableBehaviour(this);
            }
        }
    }

    /// <summary>Enabled, awake and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => EnableCalled && State != LifeState.Destroyed;

    internal override void HandleActivated() => World.ActivateBehaviour(this);

    internal override void HandleDeactivated() => World.DeactivateBehaviour(this);

    internal override void HandleDestroyed() => World.DestroyBehaviour(this);

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    protected internal virtual void OnTriggerStay(Collider other)
    {
    }

    protected internal virtual void OnTriggerExit(Collider other)
    {
    }

    protected internal virtual void OnApplicationPause(bool paused)
    {
    }

    protected internal virtual void OnApplicationFocus(bool focused)
    {
    }

    protected internal virtual void OnApplicationQuit()
    {
    }

    /// <summary>
    /// Asks the processor to start fetching <paramref name="o"/>, for a hook that reads it a little later
    /// and has other work to do meanwhile. Only a hint: what the hook does is the same without it.
    /// </summary>
    protected static void Prefetch(object? o) => CacheHints.Prefetch(o);

    /// <summary>
    /// Names the object this behaviour's frame hooks read first (its state machine, say), so a frame pass
    /// has it fetched while the behaviours before it run; null names none. Only a hint: what the hooks do
    /// is the same either way.
    /// </summary>
    protected void ReadsFirst(object? first) => FirstRead = first;

    /// <summary>Runs the routine's first step now; the rest follows once per frame.</summary>
    public RoutineHandle StartRoutine(IEnumerator routine) => World.Routines.Start(this, routine);

    public void StopRoutine(RoutineHandle handle) => World.Routines.Stop(handle);

    public void StopAllRoutines() => World.Routines.StopAll(this);
}
