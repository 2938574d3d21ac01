using System.Numerics;
using Tollbridge.Engine;
using Tollbridge.Game.Characters;
using Tollbridge.Game.Tests.Characters;
using Tollbridge.Game.Weapons;

namespace Tollbridge.Game.Tests.Weapons;

/// <summary>Weapon factories of named kinds (plain close-combat weapons) and a squad hired in a known order.</summary>
public static class SupplyRig
{
    /// <summary>A factory object named <paramref name="objectName"/> pooling weapons called <paramref name="weaponName"/>.</summary>
    public static WeaponFactory Factory(TestWorld test, string weaponName, int price = 30, string? objectName = null, int startSize = 2)
    {
        var template = SceneObject.FromRecipe(() =>
        {
            var obj = new SceneObject(test.World, weaponName);
            obj.AddComponent(new MeleeWeapon { WeaponName = weaponName, WeaponType = WeaponType.Melee, Price = price });
            return obj;
        }).GetComponent<AbstractWeapon>();
        return test.Add(objectName ?? weaponName + "Factory", new WeaponFactory { WeaponToSpawn = template, StartSize = startSize });
    }

    /// <summary>Hires <paramref name="count"/> companions for nothing, in index order, standing in a row.</summary>
    public static Companion[] HireSquad(SquadRig rig, int count)
    {
        var squad = new Companion[count];
        for (var i = 0; i < count; i++)
        {
            squad[i] = rig.Hire(new Vector3(-3f + i, 0f, 3f));
        }

        return squad;
    }

    /// <summary>The weapon name each companion holds, in hiring order.</summary>
    public static string[] Held(Companion[] squad)
    {
        var names = new string[squad.Length];
        for (var i = 0; i < squad.Length; i++)
        {
            names[i] = squad[i].WeaponController!.CurrentWeapon.WeaponName;
        }

        return names;
    }

    /// <summary>Puts a weapon of <paramref name="factory"/> in <paramref name="companion"/>'s hand, as a spawner would.</summary>
    public static AbstractWeapon Arm(Companion companion, WeaponFactory factory)
    {
        var weapon = factory.GetWeapon()!;
        weapon.Owner.SetActive(true);
        companion.WeaponController!.SetWeapon(weapon);
        return weapon;
    }
}
