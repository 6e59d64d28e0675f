using Deadwave.Game;

namespace Deadwave.Bench;

/// <summary>
/// The gun a new player carries into a mission level, by one rule: they have won every level before it once and
/// been paid its coins (the cash its zombies pay, as the level info shows it), and each time their unspent cash
/// reaches the price of the next kit rifle up — AK47 1,000, M4 2,500, ScarL 4,000 — they buy it and take it into
/// the following levels. The shotgun (a different way of fighting) and the second rig's guns (other controls) are
/// never bought.
/// </summary>
internal static class KitGunRule
{
    /// <summary>The upgrades in the order they are bought: name, inventory slot, price.</summary>
    public static readonly (string Name, int Slot, int Price)[] Upgrades = [("AK47", 5, 1000), ("M4", 6, 2500), ("ScarL", 15, 4000)];

    /// <summary>The free MP5's inventory slot.</summary>
    public const int Mp5Slot = 4;

    /// <summary>The guns bought before <paramref name="level"/> (in buying order; none means the MP5 only) and the cash left.</summary>
    public static (IReadOnlyList<(string Name, int Slot, int Price)> Bought, int CashLeft) Before(int level, Func<int, int> cashOfLevel)
    {
        var bought = new List<(string, int, int)>();
        int cash = 0;
        for (int earlier = 1; earlier < level; earlier++)
        {
            cash += cashOfLevel(earlier);
            while (bought.Count < Upgrades.Length && cash >= Upgrades[bought.Count].Price)
            {
                cash -= Upgrades[bought.Count].Price;
                bought.Add(Upgrades[bought.Count]);
            }
        }
        return (bought, cash);
    }

    /// <summary>The name and slot of the gun the player starts <paramref name="level"/> with, from the real level scenes.</summary>
    public static (string Name, int Slot) GunFor(int level)
    {
        var (bought, _) = Before(level, l => MissionCatalog.Find(l)?.Cash ?? 0);
        return bought.Count == 0 ? ("MP5", Mp5Slot) : (bought[^1].Name, bought[^1].Slot);
    }

    /// <summary>Writes the purchases and the choice into the progress store, as the armoury would have.</summary>
    public static void Equip(int level)
    {
        var (bought, _) = Before(level, l => MissionCatalog.Find(l)?.Cash ?? 0);
        foreach (var (name, _, _) in bought)
            WeaponCatalogue.Weapons.First(w => w.Name == name).UnlockKey?.Set(1);
        ProgressStore.Weapons.Set(ProgressStore.WeaponsAssault);
        ProgressStore.Weapon.Set(bought.Count == 0 ? Mp5Slot : bought[^1].Slot);
    }
}
