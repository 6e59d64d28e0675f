namespace Deadwave.Game;

/// <summary>
/// The eight weapons of the shop, in selection order: five guns of the player kit (at inventory slots 4, 5,
/// 3, 6 and 15) and the own rig's rail gun, beam gun and flame gun (at its positions 0, 1 and 2). The shop,
/// the kit's inventory and the own rig's hub all read ownership and slots from here.
/// </summary>
public static class WeaponCatalogue
{
    public static IReadOnlyList<ShopWeapon> Weapons { get; } =
    [
        new(1, "MP5", null, -1, ProgressStore.WeaponsAssault, 4),
        new(2, "AK47", ProgressStore.AK47, 0, ProgressStore.WeaponsAssault, 5),
        new(3, "ShotGun", ProgressStore.ShotGun, 1, ProgressStore.WeaponsAssault, 3),
        new(4, "M4", ProgressStore.M4, 2, ProgressStore.WeaponsAssault, 6),
        new(5, "ScarL", ProgressStore.ScarL, 3, ProgressStore.WeaponsAssault, 15),
        new(6, "RailGun", ProgressStore.RailGun, 4, ProgressStore.WeaponsExective, 0),
        new(7, "BeamGun", ProgressStore.BeamGun, 5, ProgressStore.WeaponsExective, 1),
        new(8, "FlameGun", ProgressStore.FlameGun, 6, ProgressStore.WeaponsExective, 2),
    ];

    /// <summary>The number of weapons that cost cash (entries 0 to 6 of the price, lock and buy lists).</summary>
    public const int PricedCount = 7;

    /// <summary>The row of a selection number, or null for a number outside 1 to 8.</summary>
    public static ShopWeapon? BySelection(int selection) =>
        selection >= 1 && selection <= Weapons.Count ? Weapons[selection - 1] : null;

    /// <summary>The row of a price-list entry (0 to 6).</summary>
    public static ShopWeapon ByEntry(int entry) => Weapons[entry + 1];

    /// <summary>The kit gun of the shop at an inventory slot, or null when the slot holds none of them.</summary>
    public static ShopWeapon? KitWeaponAt(int slot) => Weapons.FirstOrDefault(w => w.IsKitWeapon && w.Slot == slot);

    /// <summary>The own-rig weapon at a hub position, or null.</summary>
    public static ShopWeapon? OwnWeaponAt(int position) => Weapons.FirstOrDefault(w => !w.IsKitWeapon && w.Slot == position);
}
