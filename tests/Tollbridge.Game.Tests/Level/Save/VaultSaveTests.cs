/*
 * Takes money from a vault in one run, ends that run in different ways and checks what the next
 * run's vault holds. What is saved is the amount taken, and the money left follows from it on
 * loading. Quitting or an ordinary death keeps that amount; a death in a level that must not be
 * lost, or a win, sets it back to zero.
 */
using Xunit;

namespace Tollbridge.Game.Tests.Level.Save;

/// <summary>The money taken from a vault, kept from run to run until the level's record starts again.</summary>
public sealed class VaultSaveTests
{
    private readonly LevelRig.Channels _ch = new();

    [Theory]
    [InlineData("quit", false, 300, 200)]
    [InlineData("death", false, 300, 200)]
    [InlineData("death", true, LevelRig.VaultMoney, 0)]
    [InlineData("win", false, LevelRig.VaultMoney, 0)]
    public void The_next_run_s_vault_holds_what_was_left_in_it(string ending, bool mustNotDie, int moneyNextRun, int takenNextRun)
    {
        using var folder = new SaveFolder();
        var playerData = LevelRig.NewPlayerData();
        using (var first = new LevelRig(_ch, playerData, mustNotDie))
        {
            first.T.Step();
            first.Vault.OpenVault();
            // Two packs picked up.
            first.Vault.MoneyTaken = 200;
            // A quit has no case of its own, because the rig is quit below after every ending.
            switch (ending)
            {
                case "death":
                    _ch.PlayerDied.RaiseEvent();
                    break;
                case "win":
                    _ch.PlayerWon.RaiseEvent();
                    break;
            }

            first.Quit();
        }

        // Checked before the next rig exists, so this is what the first run wrote.
        Assert.Equal(takenNextRun, folder.Level(LevelRig.LevelId)["vaults"]![0]!["moneyTaken"]!.GetValue<int>());
        using var next = new LevelRig(_ch, playerData, mustNotDie);
        next.T.Step();
        Assert.Equal(moneyNextRun, next.Vault.MoneyCount);
        Assert.Equal(takenNextRun, next.Vault.MoneyTaken);
        // Opening is not restored: the first run opened the vault, yet it starts closed again.
        Assert.False(next.Vault.IsOpen);
    }

    /// <summary>
    /// A negative amount counts as nothing taken, and one above the vault's money as all of it, so
    /// neither the money left nor the money taken goes below zero.
    /// </summary>
    [Theory]
    [InlineData(-50, LevelRig.VaultMoney, 0)]
    [InlineData(9000, 0, LevelRig.VaultMoney)]
    public void A_hand_edited_amount_outside_the_vault_s_money_is_held_to_it(int saved, int money, int taken)
    {
        using var folder = new SaveFolder();
        folder.Write("""{"LevelData":[{"levelIndex":2,"vaults":[{"moneyTaken":""" + saved.ToString(System.Globalization.CultureInfo.InvariantCulture) + "}]}],\"PlayerData\":{}}");
        using var rig = new LevelRig(_ch, LevelRig.NewPlayerData());

        rig.T.Step();

        Assert.Equal(money, rig.Vault.MoneyCount);
        Assert.Equal(taken, rig.Vault.MoneyTaken);
    }
}
