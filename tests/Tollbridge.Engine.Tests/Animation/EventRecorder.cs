/*
 * Turns clip events into a list of strings that tests can count or compare. Events reach the
 * methods by name, so renaming one breaks the graphs that name it. Only the two SetCanAttack
 * entries carry the frame number.
 */
using System.Collections.Generic;
using System.Globalization;
using Tollbridge.Engine;

namespace Tollbridge.Engine.Tests.Animation;

/// <summary>Receives clip events and writes each call down, with the frame it came in.</summary>
internal sealed class EventRecorder : Behaviour
{
    public List<string> Calls { get; } = new();

    public System.Action? OnHit { get; set; }

    public void SetCanAttackTrue() => Calls.Add("SetCanAttackTrue@" + World.Time.FrameCount.ToString(CultureInfo.InvariantCulture));

    public void SetCanAttackFalse() => Calls.Add("SetCanAttackFalse@" + World.Time.FrameCount.ToString(CultureInfo.InvariantCulture));

    public void Step() => Calls.Add("Step");

    public void Hit()
    {
        // Written down before the callback runs, so the callback already finds this hit in Calls.
        Calls.Add("Hit");
        OnHit?.Invoke();
    }

    /// <summary>
    /// The invariant culture keeps the text the same on every machine: 0.5 gives "Footstep:0.5".
    /// </summary>
    private void Footstep(float volume) => Calls.Add("Footstep:" + volume.ToString(CultureInfo.InvariantCulture));

    private void Say(string line) => Calls.Add("Say:" + line);

    private void Count(int n) => Calls.Add("Count:" + n.ToString(CultureInfo.InvariantCulture));
}
