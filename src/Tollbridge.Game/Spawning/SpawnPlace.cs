using System.Numerics;
using Tollbridge.Game.Characters;

namespace Tollbridge.Game.Spawning;

/// <summary>One spawn place and the character standing on it, if any.</summary>
public readonly record struct SpawnPlace(Vector3 Position, AbstractNPC? Occupant);
