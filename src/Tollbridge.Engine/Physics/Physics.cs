/*
 * Lets game code reach physics without holding a PhysicsWorld: each member passes its arguments
 * unchanged to the current world's PhysicsWorld and returns what that gives. It keeps no state of
 * its own, so settings such as gravity and layer collisions belong to the world that is current at
 * the time of the call.
 */
using System.Collections.Generic;
using System.Numerics;

namespace Tollbridge.Engine.Physics;

/// <summary>The current world's physics queries, for game code.</summary>
public static class Physics
{
    /// <summary>
    /// Looked up again on each use, so a call made after the current world changes reaches the new
    /// one; a stored reference would keep pointing at the old.
    /// </summary>
    private static PhysicsWorld Current => World.RequireCurrent().Physics;

    /// <summary>
    /// MoveBodies reads this once before its loop. Its length also scales ground friction, so
    /// stronger gravity stops sliding bodies sooner.
    /// </summary>
    public static Vector3 Gravity
    {
        get => Current.Gravity;
        set => Current.Gravity = value;
    }

    /// <inheritdoc cref="PhysicsWorld.OverlapSphere(Vector3, float, LayerMask, Collider[], bool)"/>
    public static int OverlapSphere(Vector3 center, float radius, LayerMask mask, Collider[] results, bool includeTriggers = true) =>
        Current.OverlapSphere(center, radius, mask, results, includeTriggers);

    /// <inheritdoc cref="PhysicsWorld.OverlapSphere(Vector3, float, LayerMask, List{Collider}, bool)"/>
    public static int OverlapSphere(Vector3 center, float radius, LayerMask mask, List<Collider> results, bool includeTriggers = true) =>
        Current.OverlapSphere(center, radius, mask, results, includeTriggers);

    /// <inheritdoc cref="PhysicsWorld.Linecast(Vector3, Vector3, LayerMask, out RaycastHit, bool)"/>
    public static bool Linecast(Vector3 from, Vector3 to, LayerMask mask, out RaycastHit hit, bool includeTriggers = true) =>
        Current.Linecast(from, to, mask, out hit, includeTriggers);

    /// <inheritdoc cref="PhysicsWorld.Raycast(Vector3, Vector3, float, LayerMask, out RaycastHit, bool)"/>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, LayerMask mask, out RaycastHit hit, bool includeTriggers = true) =>
        Current.Raycast(origin, direction, maxDistance, mask, out hit, includeTriggers);

    public static bool GetLayerCollision(int layerA, int layerB) => Current.GetLayerCollision(layerA, layerB);

    public static void SetLayerCollision(int layerA, int layerB, bool collide) => Current.SetLayerCollision(layerA, layerB, collide);

    public static void SyncTransforms() => Current.SyncTransforms();
}
