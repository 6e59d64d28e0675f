using System.Globalization;

namespace Deadwave.Game;

/// <summary>
/// What the two weapon shops of the menu share (<see cref="ShopMenu"/> and <see cref="WeaponSelection"/>): the
/// eight weapon buttons, lock overlays and buy buttons of the seven priced weapons, the detail view (the large
/// picture, the price label and the five property bars), buying with the player's cash ("TotalCash"), the
/// too-little-cash notice, the lock display from the unlock keys, and storing the chosen weapon for the next
/// level ("Weapons" with "Weapon" or "AssaultWeapon"). The catalogue is <see cref="WeaponCatalogue"/>.
/// <para>
/// Two rules keep cash and choice sound: a weapon that is already owned is never paid for again (its buy
/// operation then only runs the purchase's follow-up steps), and a weapon the player does not own is never
/// stored as the choice, whatever presses its button.
/// </para>
/// </summary>
public abstract class WeaponShop : Behaviour
{
    // The weapon buttons, in selection order; a locked weapon's button is not interactable.
    public Button? MP5;
    public Button? AK47;
    public Button? ShotGun;
    public Button? M4;
    public Button? ScarL;
    public Button? RailGun;
    public Button? BeamGun;
    public Button? FlamGun;

    /// <summary>Lock overlays of the priced weapons, entries 0 to 6.</summary>
    public List<Button?> WeaponLock = [];

    /// <summary>Prices in cash, entries 0 to 6.</summary>
    public List<int> WeaponPrice = [];

    /// <summary>The large weapon pictures of the detail view.</summary>
    public List<SceneObject?> GunsImage = [];

    public Text? WeaponPriceText;

    /// <summary>The five property bars: damage, fire rate, reload time, bullet spread, accuracy.</summary>
    public List<Slider?> PropertiesBar = [];

    // Bar values, indexed like the pictures.
    public List<float> Damage = [];
    public List<float> FireRate = [];
    public List<float> ReloadTime = [];
    public List<float> BuletSpread = [];
    public List<float> Accuracy = [];

    /// <summary>The picture shown on creation.</summary>
    public int currentgun;

    /// <summary>Buy buttons of the priced weapons, entries 0 to 6.</summary>
    public List<Button?> Purchase = [];

    /// <summary>Tells the player that the cash is too low; it stays until the scene hides it.</summary>
    public SceneObject? NotEnoughCash;

    protected override void Awake()
    {
        EnableGunsImage(currentgun);
        ShowPurchase(-1);
    }

    // ---------------------------------------------------------------- detail view

    /// <summary>Shows the picture <paramref name="index"/> alone, and its property bars.</summary>
    public void EnableGunsImage(int index)
    {
        foreach (SceneObject? picture in GunsImage)
            if (picture.Exists()) picture.SetActive(false);
        if (Entry(GunsImage, nameof(GunsImage), index) is { } shown && shown.Exists()) shown.SetActive(true);
        PropertiesValue(index);
    }

    /// <summary>Sets the five property bars to the values of picture <paramref name="index"/>.</summary>
    public void PropertiesValue(int index)
    {
        List<float>[] values = [Damage, FireRate, ReloadTime, BuletSpread, Accuracy];
        string[] names = [nameof(Damage), nameof(FireRate), nameof(ReloadTime), nameof(BuletSpread), nameof(Accuracy)];
        for (int bar = 0; bar < values.Length; bar++)
        {
            if (bar >= PropertiesBar.Count || !PropertiesBar[bar].Exists()) continue;
            if (index >= 0 && index < values[bar].Count) PropertiesBar[bar]!.Value = values[bar][index];
            else if (values[bar].Count > 0) Log.Error($"{GetType().Name} on {SceneObject.Path}: {names[bar]} has no value {index} ({values[bar].Count} entries); its bar keeps its value.", this);
        }
    }

    /// <summary>Shows the price of entry <paramref name="index"/> and its buy button alone.</summary>
    public virtual void GunsPrice(int index)
    {
        if (WeaponPriceText.Exists())
        {
            if (index >= 0 && index < WeaponPrice.Count) WeaponPriceText.Content = PriceLabel(WeaponPrice[index]);
            else Log.Error($"{GetType().Name} on {SceneObject.Path}: WeaponPrice has no entry {index} ({WeaponPrice.Count} entries).", this);
            WeaponPriceText.SceneObject.SetActive(true);
        }
        ShowPurchase(index);
    }

    /// <summary>Hides the price label and every buy button.</summary>
    public virtual void DisableGunsPrice() => HidePrice();

    private void HidePrice()
    {
        ShowPurchase(-1);
        if (WeaponPriceText.Exists()) WeaponPriceText.SceneObject.SetActive(false);
    }

    /// <summary>The price label's text for a price.</summary>
    protected abstract string PriceLabel(int price);

    // ---------------------------------------------------------------- locks and choice

    /// <summary>The lock display: per priced weapon, key 0 locks it, key 1 opens it, any other value leaves it as it is.</summary>
    public void CheckWeapon()
    {
        Button?[] buttons = [AK47, ShotGun, M4, ScarL, RailGun, BeamGun, FlamGun];
        for (int entry = 0; entry < WeaponCatalogue.PricedCount; entry++)
        {
            int value = WeaponCatalogue.ByEntry(entry).UnlockKey!.Value.Get();
            if (value != 0 && value != 1) continue;
            bool open = value == 1;
            if (Entry(WeaponLock, nameof(WeaponLock), entry) is { } overlay && overlay.Exists()) overlay.SceneObject.SetActive(!open);
            if (buttons[entry].Exists()) buttons[entry]!.Interactable = open;
        }
    }

    /// <summary>Stores weapon <paramref name="WeaponIndex"/> (1 to 8) as the choice for the next level, when the player owns it.</summary>
    public void _WeaponSelection(int WeaponIndex)
    {
        if (WeaponCatalogue.BySelection(WeaponIndex) is { } row)
        {
            if (row.Owned) Choose(row);
            else Log.Info($"{GetType().Name}: {row.Name} is not owned; the stored choice stays.", this);
        }
        AfterSelection();
        HidePrice();
    }

    /// <summary>Stores the row's slot and family (and whatever the shop stores beside them).</summary>
    protected virtual void Choose(ShopWeapon row)
    {
        (row.IsKitWeapon ? ProgressStore.Weapon : ProgressStore.AssaultWeapon).Set(row.Slot);
        ProgressStore.Weapons.Set(row.Family);
    }

    /// <summary>What the shop shows after any selection, before the price display is hidden.</summary>
    protected virtual void AfterSelection()
    {
    }

    /// <summary>Opens every weapon at once.</summary>
    public void UnlockAllWeapon()
    {
        foreach (IntKey key in ProgressStore.OwnedWeapons) key.Set(1);
        CheckWeapon();
        DisableGunsPrice();
    }

    // ---------------------------------------------------------------- buying

    public void LockAK47() => Buy(0);

    public void LockShotGun() => Buy(1);

    public void LockM4() => Buy(2);

    public void LockScarL() => Buy(3);

    public void LockRailGun() => Buy(4);

    public void LockBeamGun() => Buy(5);

    public void LockFlameGun() => Buy(6);

    /// <summary>
    /// Buys price entry <paramref name="entry"/>: with enough cash the price is taken and the weapon's key set in
    /// one step, then the shop's follow-up; without, the too-little-cash notice and nothing stored. Then the lock
    /// display and the menu's cash label are refreshed.
    /// </summary>
    private void Buy(int entry)
    {
        ShopWeapon row = WeaponCatalogue.ByEntry(entry);
        IntKey key = row.UnlockKey!.Value;
        bool bought;
        if (key.Get() == 1)
        {
            bought = true;
        }
        else if (entry >= WeaponPrice.Count || WeaponPrice[entry] < 0)
        {
            Log.Error($"{GetType().Name} on {SceneObject.Path}: WeaponPrice has no price for {row.Name} (entry {entry}); it cannot be bought.", this);
            bought = false;
        }
        else
        {
            int cash = ProgressStore.TotalCash.Get();
            int price = WeaponPrice[entry];
            bought = cash >= price;
            if (bought)
            {
                ProgressStore.TotalCash.Set(cash - price);
                key.Set(1);
            }
            else if (NotEnoughCash.Exists())
            {
                NotEnoughCash.SetActive(true);
            }
        }
        if (bought)
        {
            if (Entry(WeaponLock, nameof(WeaponLock), entry) is { } overlay && overlay.Exists()) overlay.SceneObject.SetActive(false);
            AfterPurchase(row);
        }
        CheckWeapon();
        ShopLinks.ShowCash();
        AfterCashShown(row);
    }

    /// <summary>The shop's own steps after a successful purchase.</summary>
    protected abstract void AfterPurchase(ShopWeapon row);

    /// <summary>The shop's own steps at the very end of a purchase, bought or not.</summary>
    protected virtual void AfterCashShown(ShopWeapon row)
    {
    }

    // ---------------------------------------------------------------- helpers

    /// <summary>Shows buy button <paramref name="index"/> alone (none for -1).</summary>
    private void ShowPurchase(int index)
    {
        foreach (Button? button in Purchase)
            if (button.Exists()) button.SceneObject.SetActive(false);
        if (index >= 0 && Entry(Purchase, nameof(Purchase), index) is { } shown && shown.Exists()) shown.SceneObject.SetActive(true);
    }

    /// <summary>
    /// Entry <paramref name="index"/> of a scene list, or null: with an error naming the list when the scene filled
    /// it but not that far (an empty list is a part of the panel the scene does not use).
    /// </summary>
    protected T? Entry<T>(List<T?> list, string name, int index) where T : class
    {
        if (index >= 0 && index < list.Count) return list[index];
        if (list.Count > 0) Log.Error($"{GetType().Name} on {SceneObject.Path}: {name} has no entry {index} ({list.Count} entries).", this);
        return null;
    }

    protected static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);
}
