/*
 * Drives the two weapon shops through their public button methods and checks the stored keys, the
 * locks, the labels and the pictures. Build assembles a complete shop panel in code, and a Step
 * afterwards lets it start before anything is read. Three numberings run side by side: a selection
 * counts from 1 with the MP5 first, a button or picture index is the selection less 1, and a
 * price, lock or purchase entry is the selection less 2, because the MP5 is not for sale. Stored
 * progress that the shop should find at its start is set before that first Step.
 */
namespace Deadwave.Game.Tests;

/// <summary>The two weapon shops: buying with cash, the lock display, the choice handed to the next level.</summary>
public sealed class ShopTests : GameTest
{
    /// <summary>The shop's prices, entries 0 to 6 (AK47 to flame gun).</summary>
    private static readonly int[] Prices = [1000, 1800, 2500, 4000, 6000, 8000, 10000];

    /// <summary>A shop panel as a scene lays it out: every button, overlay, picture and bar, and the cash label.</summary>
    private sealed class Panel
    {
        public required WeaponShop Shop { get; init; }
        public required Button[] Weapons { get; init; }
        public required Text CashLabel { get; init; }

        public SceneObject NotEnough => Shop.NotEnoughCash!;
        /// <summary>
        /// Takes an entry from 0 to 6, not a selection: the AK47 is selection 2 but entry 0.
        /// </summary>
        public bool Locked(int entry) => Shop.WeaponLock[entry]!.SceneObject.ActiveSelf;
        public bool PriceShown => Shop.WeaponPriceText!.SceneObject.ActiveSelf;
        /// <summary>
        /// Index of the first purchase button showing, or -1 when all are hidden.
        /// </summary>
        public int PurchaseShown => Shop.Purchase.FindIndex(b => b!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Builds either shop with its lists filled and its objects active, but runs no frame; callers
    /// may still change the scene's state before their first Step.
    /// </summary>
    private static Panel Build<T>() where T : WeaponShop, new()
    {
        var root = new SceneObject("Shop");
        root.SetActive(false); // filled in before it wakes, as a scene file would
        var shop = root.AddComponent<T>();
        Button Widget(string name)
        {
            var o = new SceneObject(name);
            o.Transform.SetParent(root.Transform);
            o.AddComponent<Image>();
            return o.AddComponent<Button>();
        }
        // The buttons follow the catalogue's order, and the assignment below relies on it: index 0
        // is the MP5 and index 7 the flame gun.
        Button[] weapons = WeaponCatalogue.Weapons.Select(w => Widget(w.Name)).ToArray();
        (shop.MP5, shop.AK47, shop.ShotGun, shop.M4, shop.ScarL, shop.RailGun, shop.BeamGun, shop.FlamGun) =
            (weapons[0], weapons[1], weapons[2], weapons[3], weapons[4], weapons[5], weapons[6], weapons[7]);
        // Seven locks and seven purchase buttons for eight weapons, as the MP5 has neither.
        shop.WeaponLock = [.. Enumerable.Range(0, 7).Select(i => Widget("Lock " + i))];
        shop.Purchase = [.. Enumerable.Range(0, 7).Select(i => Widget("Buy " + i))];
        shop.WeaponPrice = [.. Prices];
        shop.GunsImage = [.. Enumerable.Range(0, 8).Select(i => new SceneObject("Picture " + i))];
        shop.PropertiesBar = [.. Enumerable.Range(0, 5).Select(i => new SceneObject("Bar " + i).AddComponent<Slider>())];
        // Each value encodes its origin: tenths give the weapon and hundredths the bar. Weapon 3
        // therefore reads 0.30, 0.31, 0.32, 0.33 and 0.34, and a mixed-up list or index shows at
        // once.
        shop.Damage = [.. Enumerable.Range(0, 8).Select(i => i / 10f)];
        shop.FireRate = [.. Enumerable.Range(0, 8).Select(i => i / 10f + 0.01f)];
        shop.ReloadTime = [.. Enumerable.Range(0, 8).Select(i => i / 10f + 0.02f)];
        shop.BuletSpread = [.. Enumerable.Range(0, 8).Select(i => i / 10f + 0.03f)];
        shop.Accuracy = [.. Enumerable.Range(0, 8).Select(i => i / 10f + 0.04f)];
        shop.WeaponPriceText = new SceneObject("Price").AddComponent<Text>();
        shop.NotEnoughCash = new SceneObject("Not Enough Cash");
        shop.NotEnoughCash.SetActive(false);
        if (shop is ShopMenu menu) menu.LevelsGuns = [.. Enumerable.Range(0, 8).Select(i => new SceneObject("Chosen " + i))];
        if (shop is WeaponSelection selection) selection.Equip = Widget("Equip");
        var label = new SceneObject("Cash").AddComponent<Text>();
        // The menu's panel controller (with one panel), holding the cash label.
        var menuObject = new SceneObject("Menu");
        menuObject.SetActive(false);
        var manager = menuObject.AddComponent<UIManager>();
        manager.Refrences = [new SceneObject("First Panel")];
        manager.RewardText = label;
        // The controller with the cash label wakes before the shop does, so it is in place when
        // the shop starts.
        menuObject.SetActive(true);
        root.SetActive(true);
        return new Panel { Shop = shop, Weapons = weapons, CashLabel = label };
    }

    /// <summary>Every key the shop may write, with its value ("" when absent).</summary>
    private static string Keys_() =>
        string.Join(" ", new[] { "TotalCash", "Index", "Weapon", "AssaultWeapon", "AK47", "ShotGun", "M4", "ScarL", "RailGun", "BeamGun", "FlameGun" }
            .Select(k => k + "=" + (Preferences.HasKey(k) ? Preferences.GetInt(k).ToString() : ""))) +
        " Weapons=" + ProgressStore.Weapons.Get() + " FirstGun=" + ProgressStore.FirstGun.Get();

    /// <summary>
    /// Presses the purchase method for a selection from 2 to 8. Selection 1 matches no case and
    /// does nothing, as the MP5 is not bought.
    /// </summary>
    private static void Buy(WeaponShop shop, int selection)
    {
        switch (selection)
        {
            case 2: shop.LockAK47(); break;
            case 3: shop.LockShotGun(); break;
            case 4: shop.LockM4(); break;
            case 5: shop.LockScarL(); break;
            case 6: shop.LockRailGun(); break;
            case 7: shop.LockBeamGun(); break;
            case 8: shop.LockFlameGun(); break;
        }
    }

    /// <summary>
    /// Each row gives a selection, the family stored for it, the key that receives its slot, the
    /// slot number and the FirstGun text. Slots are numbered apart in the two families, so slot 1
    /// under AssaultWeapon is the beam gun and says nothing about Weapon.
    /// </summary>
    [Theory]
    [InlineData(1, "Assault", "Weapon", 4, "")]
    [InlineData(2, "Assault", "Weapon", 5, "select")]
    [InlineData(3, "Assault", "Weapon", 3, "select")]
    [InlineData(4, "Assault", "Weapon", 6, "")]
    [InlineData(5, "Assault", "Weapon", 15, "")]
    [InlineData(6, "Exective", "AssaultWeapon", 0, "")]
    [InlineData(7, "Exective", "AssaultWeapon", 1, "")]
    [InlineData(8, "Exective", "AssaultWeapon", 2, "")]
    public void EachWeaponIsBoughtWithExactlyItsPriceRefusedOneShortAndChosenWithItsHandOverKeys(
        int selection, string family, string slotKey, int slot, string firstGun)
    {
        // The other slot key holds an earlier choice that this one must leave alone.
        string otherKey = slotKey == "Weapon" ? "AssaultWeapon" : "Weapon";
        // No row uses slot 9, so any write to the wrong key would be noticed.
        Preferences.SetInt(otherKey, 9);
        ShopWeapon row = WeaponCatalogue.BySelection(selection)!;
        // The MP5 has a negative entry and so no price; it skips the buying part below and is
        // chosen directly.
        int price = row.Entry >= 0 ? Prices[row.Entry] : 0;

        Panel panel = Build<ShopMenu>();
        Step();
        if (row.Entry >= 0)
        {
            Assert.True(panel.Locked(row.Entry));
            Assert.False(panel.Weapons[selection - 1].Interactable);

            // One short: the notice, and not one key changes.
            ProgressStore.TotalCash.Set(price - 1);
            // The snapshot also tells an absent key from one holding 0, so a refused purchase may
            // not even create a key.
            string before = Keys_();
            // Looking at the weapon comes first, because it brings up the price and the purchase
            // button that a successful purchase must hide again.
            panel.Shop.GunsPrice(row.Entry);
            Assert.Equal("Price: " + price, panel.Shop.WeaponPriceText!.Content);
            Assert.Equal(row.Entry, panel.PurchaseShown);
            Buy(panel.Shop, selection);
            Assert.True(panel.NotEnough.ActiveSelf);
            Assert.Equal(before, Keys_());
            Assert.True(panel.Locked(row.Entry));
            // The cash was changed after the panel was built, so the label has to be refreshed
            // even when the purchase is refused. For the AK47 it reads 999.
            Assert.Equal((price - 1).ToString(), panel.CashLabel.Content);

            // Exactly the price: bought, opened, chosen, and the cash label shows what is left.
            panel.NotEnough.SetActive(false);
            // For the AK47 this is 1000 against a price of 1000: the comparison must let equal
            // cash through and leave 0.
            ProgressStore.TotalCash.Set(price);
            Buy(panel.Shop, selection);
            Assert.False(panel.NotEnough.ActiveSelf);
            Assert.Equal(0, ProgressStore.TotalCash.Get());
            Assert.Equal(1, row.UnlockKey!.Value.Get());
            Assert.False(panel.Locked(row.Entry));
            Assert.True(panel.Weapons[selection - 1].Interactable);
            Assert.Equal("0", panel.CashLabel.Content);
            Assert.False(panel.PriceShown);
            Assert.Equal(-1, panel.PurchaseShown);

            // Bought already: a second press takes nothing.
            ProgressStore.TotalCash.Set(price);
            Buy(panel.Shop, selection);
            Assert.Equal(price, ProgressStore.TotalCash.Get());
        }
        else
        {
            panel.Shop._WeaponSelection(selection);
        }

        // From here on both branches must agree: in this shop a purchase also chooses the weapon,
        // just as pressing the MP5's button does.
        Assert.Equal(family, ProgressStore.Weapons.Get());
        Assert.Equal(slot, Preferences.GetInt(slotKey));
        Assert.Equal(9, Preferences.GetInt(otherKey));
        Assert.Equal(selection, ProgressStore.Index.Get());
        Assert.Equal(firstGun, ProgressStore.FirstGun.Get());
        // The stored index counts from 1 and the pictures from 0, hence the subtraction.
        Assert.Equal(selection - 1, ((ShopMenu)panel.Shop).LevelsGuns.FindIndex(p => p!.ActiveSelf));
        Assert.Empty(LoggedErrors);
    }

    /// <summary>
    /// The second number is how many achievements the purchase reports while signed in. The AK47
    /// gives one here and the rail gun none, although the rail gun does report one in the other
    /// shop.
    /// </summary>
    [Theory]
    [InlineData(2, 1)]
    [InlineData(6, 0)]
    public void WeaponSelectionBuysWithoutChoosingAndShowsEquipOnAChoice(int selection, int achievements)
    {
        GameService.SignInAs("Tester");
        ShopWeapon row = WeaponCatalogue.BySelection(selection)!;
        ProgressStore.TotalCash.Set(20000);
        Panel panel = Build<WeaponSelection>();
        var selectionShop = (WeaponSelection)panel.Shop;
        Step();

        panel.Shop.GunsPrice(row.Entry);
        Assert.Equal("Price: " + Prices[row.Entry], panel.Shop.WeaponPriceText!.Content);
        Buy(panel.Shop, selection);
        // Leaves 19000 after the AK47 and 14000 after the rail gun.
        Assert.Equal(20000 - Prices[row.Entry], ProgressStore.TotalCash.Get());
        // The family key is still absent, so this shop keeps buying and choosing apart; the choice
        // follows below as a separate call.
        Assert.False(ProgressStore.Weapons.IsPresent);
        Assert.False(selectionShop.Equip!.SceneObject.ActiveSelf);
        Assert.Equal(achievements, GameService.Achievements().Count);

        panel.Shop._WeaponSelection(selection);
        Assert.Equal(row.Family, ProgressStore.Weapons.Get());
        // Unlike the other shop, this one stores no selection index when a weapon is chosen.
        Assert.False(ProgressStore.Index.IsPresent);
        Assert.True(selectionShop.Equip.SceneObject.ActiveSelf);
        Assert.False(panel.PriceShown);
    }

    [Fact]
    public void ThePurchaseAchievementsGoToTheGameServiceWhenSignedIn()
    {
        ProgressStore.TotalCash.Set(100000);
        Panel menu = Build<ShopMenu>();
        Step();
        menu.Shop.LockRailGun(); // signed out: bought, nothing reported
        Assert.Empty(GameService.Achievements());
        GameService.SignInAs("Tester");
        // Clearing the unlock key makes the rail gun buyable a second time; while it is owned,
        // another press would take no cash and would not count as a purchase.
        ProgressStore.RailGun.Set(0);
        menu.Shop.LockRailGun();
        Assert.Equal(GPGSIds.achievement_zombie_killer, Assert.Single(GameService.Achievements()).Id);
        // Both purchases were paid, signed in or not: 100000 less twice 6000 leaves 88000.
        Assert.Equal(100000 - 2 * Prices[4], ProgressStore.TotalCash.Get());
    }

    [Fact]
    public void AFreshStoreShowsTheMp5AsTheChoiceLocksTheRestAndUnlockAllOpensEverything()
    {
        Panel panel = Build<ShopMenu>();
        Step();
        var menu = (ShopMenu)panel.Shop;
        Assert.Equal(Enumerable.Repeat(true, 7), Enumerable.Range(0, 7).Select(panel.Locked));
        Assert.True(panel.Weapons[0].Interactable);
        // With nothing stored the first picture shows, although the family key checked next stays
        // absent.
        Assert.Equal(0, menu.LevelsGuns.FindIndex(p => p!.ActiveSelf));
        Assert.False(ProgressStore.Weapons.IsPresent); // selection 0 chooses nothing
        Assert.False(panel.PriceShown);

        // A locked weapon's button pressed anyway (the trainer presses buttons) shows it but is not stored.
        panel.Shop._WeaponSelection(7);
        Assert.False(ProgressStore.Weapons.IsPresent);

        // Brings up a price and a purchase button first, so that the checks after unlocking prove
        // they were hidden.
        panel.Shop.GunsPrice(3);
        menu.UnlockAllWeapon();
        Assert.Equal(Enumerable.Repeat(false, 7), Enumerable.Range(0, 7).Select(panel.Locked));
        Assert.All(panel.Weapons, b => Assert.True(b.Interactable));
        Assert.Equal(Enumerable.Repeat(1, 7), ProgressStore.OwnedWeapons.Select(k => k.Get()));
        Assert.False(panel.PriceShown);
        Assert.Equal(-1, panel.PurchaseShown);

        // The picture and the bars follow the weapon looked at.
        menu.EnableGunsImage(3);
        Assert.Equal(3, menu.GunsImage.FindIndex(p => p!.ActiveSelf));
        // Rounding to whole hundredths removes float noise; the numbers are weapon 3's tenths plus
        // each bar's own hundredth.
        Assert.Equal([30, 31, 32, 33, 34], menu.PropertiesBar.Select(b => (int)MathF.Round(b!.Value * 100f)));
        Assert.Empty(LoggedErrors);
    }

    /// <summary>
    /// In the first row the beam gun, slot 1 of AssaultWeapon, gives picture 6; reading Weapon's
    /// slot 4 instead would give the MP5's picture 0. In the second, slot 15 of Weapon is the fifth
    /// weapon and so picture 4.
    /// </summary>
    [Theory]
    [InlineData("Exective", 4, 1, 6)] // the family decides which key is read
    [InlineData("Assault", 15, 1, 4)]
    [InlineData("Assault", 7, 2, 0)] // no shop gun at that slot: the MP5 the level starts with
    public void TheStoredChoiceShowsItsPicture(string family, int weapon, int ownWeapon, int picture)
    {
        ProgressStore.Weapons.Set(family);
        ProgressStore.Weapon.Set(weapon);
        ProgressStore.AssaultWeapon.Set(ownWeapon);
        Panel panel = Build<ShopMenu>();
        Step();
        Assert.Equal(picture, ((ShopMenu)panel.Shop).LevelsGuns.FindIndex(p => p!.ActiveSelf));
    }

    /// <summary>
    /// Zero means not bought, so the shop puts the lock back. Values other than 0 and 1 leave the
    /// open state that the test sets up by hand.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(5, false)] // neither 0 nor 1: the lock display is left as the scene set it
    [InlineData(-1, false)]
    public void AnUnlockKeyOtherThanZeroOrOneLeavesTheLockAsTheSceneSetIt(int scarL, bool locked)
    {
        ProgressStore.ScarL.Set(scarL);
        Panel panel = Build<ShopMenu>();
        // Entry 3 and button 4 belong to the same gun. Both are set to open after the build and
        // before the first step, so a lock seen later was put there by the shop.
        panel.Shop.WeaponLock[3]!.SceneObject.SetActive(false);
        panel.Weapons[4].Interactable = true;
        Step();
        Assert.Equal(locked, panel.Locked(3));
        Assert.Equal(!locked, panel.Weapons[4].Interactable);
    }

    /// <summary>
    /// The last row leaves the first button not interactable and still expects a press: the check
    /// for an open button applies to a stored selection, not to the fallback.
    /// </summary>
    [Theory]
    [InlineData(3, true, true)]
    [InlineData(3, false, false)]
    [InlineData(null, false, true)] // without a stored selection the first button is pressed
    public void WeaponClickPressesTheStoredSelectionsButtonWhenItIsOpen(int? index, bool interactable, bool pressed)
    {
        if (index != null) ProgressStore.Index.Set(index.Value);
        int presses = 0;
        var root = new SceneObject("Armoury");
        root.SetActive(false);
        var click = root.AddComponent<WeaponClick>();
        for (int i = 0; i < 8; i++)
        {
            var o = new SceneObject("Weapon " + i);
            o.AddComponent<Image>();
            var b = o.AddComponent<Button>();
            // Just the target button takes the row's flag; the others stay interactable. For a
            // stored index of 3 the target is position 2, and without one it is position 0.
            b.Interactable = interactable || i != (index ?? 1) - 1;
            // The listeners run after the loop has ended, and a for loop shares one variable
            // between its closures, so without this copy they would all see 8.
            int at = i;
            b.onClick.AddListener(() => { if (at == (index ?? 1) - 1) presses++; });
            click.button.Add(b);
        }
        // Woken only now, so that the component finds all eight buttons in its list.
        root.SetActive(true);
        Step();
        Assert.Equal(pressed ? 1 : 0, presses);
    }
}
