namespace Tollbridge.Engine.Routines;

/// <summary>Names one started routine; ids are never reused, so a stale handle stops nothing.</summary>
public readonly record struct RoutineHandle(long Id)
{
    public bool IsValid => Id != 0;
}
