/*
 * Replaces the single-bullet spawn that a ranged weapon's use calls: draws bullets from the shared
 * pool, turns each by its own yaw offset from the muzzle, and announces the shot once after the
 * loop.
 */
using Tollbridge.Engine;
using Tollbridge.Engine.Maths;
using Tollbridge.Game.Characters;

namespace Tollbridge.Game.Weapons;

/// <summary>Fires a fan of five bullets per shot, each with the full damage.</summary>
public sealed class ShotgunBulletSpawner : AbstractBulletSpawner
{
    private static readonly float[] YawOffsets = { 45f, 0f, -45f, 20f, -20f };

    private float _bulletLifeSpan = AbstractBullet.DefaultLifeDuration;

    public float BulletLifeSpan
    {
        get => _bulletLifeSpan;
        init => _bulletLifeSpan = value;
    }

    public override void SpawnBullet<T>(float damage, float bulletForce)
    {
        var pool = BulletPool;
        if (!IsInit || pool is null)
        {
            return;
        }

        var muzzle = Muzzle;
        var euler = muzzle.EulerAngles;
        var position = muzzle.Position;
        var fired = false;
        for (var i = 0; i < YawOffsets.Length; i++)
        {
            var bullet = pool.GetFromPool();
            if (!bullet.IsAlive())
            {
                // A dead or missing bullet leaves a gap in the fan; the remaining offsets are
                // still tried.
                continue;
            }

            // Only yaw varies: a muzzle at yaw 90 sends bullets at 135, 90, 45, 110 and 70
            // degrees.
            bullet.Transform.SetPositionAndRotation(position, MathUtil.FromEuler(euler.X, euler.Y + YawOffsets[i], euler.Z));
            bullet.Shoot<T>(damage, bulletForce, _bulletLifeSpan);
            fired = true;
        }

        // With no bullet out, there is neither flash nor event.
        if (fired)
        {
            ShotFired();
        }
    }
}
