using System.Globalization;

namespace Deadwave.Game;

/// <summary>
/// The gun carousel: the player pages through the guns one at a time (<see cref="Next"/>, <see cref="Previous"/>),
/// sees each gun's ratings, selects an owned gun (<see cref="SaveGun"/>) or buys it with coins ("Coins") after a
/// confirmation pop-up (<see cref="BuyPopUp"/>, then <see cref="BuyGun"/>). Ownership is kept per position as
/// "WeaponIsUnlock" + position; position 0 is always owned. Buying position 4 (the M4) and position 5 (the sniper
/// rifle) moves the menu's first-run trainer on and presses <see cref="Mission"/>.
/// <para>
/// The wallet reads <see cref="ProgressStore.CoinsShownWhenAbsent"/> coins while "Coins" was never written, for the
/// labels and the purchase alike, so the coins a player sees are the coins they can spend; the labels show the
/// amount left after a purchase, an owned gun is never paid for again, and a gun not owned never offers "select".
/// </para>
/// </summary>
public sealed class WeaponBehaviours : Behaviour
{
    /// <summary>The carousel view, hidden while the buy pop-up is open.</summary>
    public SceneObject? WeaponParent;

    /// <summary>Price in coins per position.</summary>
    public List<int> Prices = [];

    /// <summary>The gun's model or picture per position.</summary>
    public List<SceneObject?> WeaponArray = [];

    public SceneObject? SelectButton;
    public SceneObject? BuyButton;
    public SceneObject? BuyNotAvailableYet;
    public Text? BuyPopUpPriceText;
    public SceneObject? NotEnough;
    public SceneObject? PopUp;

    /// <summary>The position shown.</summary>
    public int CurrentIndex;

    public List<Text?> Coin_Texts = [];

    /// <summary>Its click handlers run after the trainer's purchases.</summary>
    public Button? Mission;

    /// <summary>Ratings per position.</summary>
    public List<Spec> Specs = [];

    /// <summary>The power bar, filled by the gun's <see cref="Spec.Fill"/>.</summary>
    public Image? Power;

    public Text? _Power;
    public Text? _Range;
    public Text? _Magazine;
    public Text? _Reload;

    /// <summary>Voice lines of the trainer's two purchases (sniper rifle, M4).</summary>
    public AudioClip? Solid;
    public AudioClip? ThatsBeauty;

    /// <summary>Declared for the scenes; nothing writes them.</summary>
    public Text? GunPrice;
    public Text? GunPrice2;

    /// <summary>The trainer's gun purchase (the M4).</summary>
    public const int TrainerGun = 4;

    /// <summary>The trainer's sniper rifle purchase.</summary>
    public const int SniperGun = 5;

    /// <summary>The text of an owned gun's ownership key.</summary>
    public const string Unlocked = "UnLocked";

    private AudioSource? voice;

    protected override void Awake()
    {
        CurrentIndex = ProgressStore.CurrentSelectedGun.Get();
        ProgressStore.WeaponIsUnlock(0).Set(Unlocked);
        UpdateStatus();
    }

    // The coin labels show the wallet whenever the carousel shows, not only after a purchase.
    protected override void OnEnable() => UpdateCoins();

    /// <summary>The number of positions the carousel pages through.</summary>
    [Transient] public int Count => WeaponArray.Count;

    /// <summary>Shows the current position: its gun alone, its ratings, and select or buy.</summary>
    public void UpdateStatus()
    {
        if (CurrentIndex < 0 || CurrentIndex >= Math.Max(1, Count))
        {
            Log.Error($"WeaponBehaviours on {SceneObject.Path}: there is no gun at position {CurrentIndex} ({Count} in WeaponArray); showing position 0.", this);
            CurrentIndex = 0;
        }
        int i = CurrentIndex;
        foreach (SceneObject? gun in WeaponArray)
            if (gun.Exists()) gun.SetActive(false);
        if (i < Count && WeaponArray[i].Exists()) WeaponArray[i]!.SetActive(true);

        if (i < Specs.Count && Specs[i] is { } spec)
        {
            if (Power.Exists()) Power.FillAmount = spec.Fill;
            SetText(_Power, Percent(spec.Power));
            SetText(_Range, Percent(spec.Range));
            SetText(_Magazine, Percent(spec.Magazine));
            SetText(_Reload, Percent(spec.Reload));
        }
        else if (Specs.Count > 0)
        {
            Log.Error($"WeaponBehaviours on {SceneObject.Path}: Specs has no ratings for position {i} ({Specs.Count} entries).", this);
        }

        if (Owned(i))
        {
            Show(SelectButton, true);
            Show(BuyButton, false);
            Show(BuyNotAvailableYet, false);
        }
        else
        {
            CheckBuyAvailbility();
        }
    }

    /// <summary>Shows position <paramref name="value"/>.</summary>
    public void CustomGunSelect(int value)
    {
        CurrentIndex = value;
        UpdateStatus();
    }

    /// <summary>The next position, from the last back to the first.</summary>
    public void Next()
    {
        CurrentIndex = CurrentIndex + 1 >= Count ? 0 : CurrentIndex + 1;
        UpdateStatus();
    }

    /// <summary>The previous position, from the first round to the last.</summary>
    public void Previous()
    {
        CurrentIndex = CurrentIndex <= 0 ? Math.Max(0, Count - 1) : CurrentIndex - 1;
        UpdateStatus();
    }

    /// <summary>The buttons of a gun not owned: buy while the trainer (or the store) allows it, else "not yet".</summary>
    public void CheckBuyAvailbility()
    {
        if (ProgressStore.CanBuyGuns.IsPresent)
        {
            Show(SelectButton, false);
            Show(BuyButton, true);
        }
        else
        {
            // A gun not owned never offers "select", even when the previous gun left it showing.
            Show(SelectButton, false);
            Show(BuyButton, false);
            Show(BuyNotAvailableYet, true);
        }
        if (!ProgressStore.SecondTimeDone.IsPresent || ProgressStore.BuySniper.IsPresent)
        {
            Show(BuyNotAvailableYet, false);
            Show(SelectButton, false);
            Show(BuyButton, true);
        }
    }

    /// <summary>Keeps the position shown as the chosen gun.</summary>
    public void SaveGun() => ProgressStore.CurrentSelectedGun.Set(CurrentIndex);

    /// <summary>The pop-up's question with the current gun's price.</summary>
    public void DisplayGunPrice()
    {
        if (BuyPopUpPriceText.Exists()) BuyPopUpPriceText.Content = Localisation.Format("BuyGunFor", Price(CurrentIndex));
    }

    /// <summary>Writes the wallet into every coin label.</summary>
    public void UpdateCoins()
    {
        string coins = Wallet.ToString(CultureInfo.InvariantCulture);
        foreach (Text? label in Coin_Texts) SetText(label, coins);
    }

    /// <summary>Takes <paramref name="Price"/> coins when the wallet holds them; false (and nothing taken) otherwise.</summary>
    public bool CheckBuyAvailability(int Price)
    {
        UpdateCoins();
        int coins = Wallet;
        if (coins - Price < 0) return false;
        ProgressStore.Coins.Set(coins - Price);
        UpdateCoins();
        return true;
    }

    /// <summary>Opens the confirmation pop-up, or shows the too-few-coins notice afresh.</summary>
    public void BuyPopUp()
    {
        if (!Owned(CurrentIndex) && Wallet - Price(CurrentIndex) < 0)
        {
            if (NotEnough.Exists())
            {
                NotEnough.SetActive(false);
                NotEnough.SetActive(true);
            }
            return;
        }
        DisplayGunPrice();
        Show(PopUp, true);
        Show(WeaponParent, false);
    }

    /// <summary>The pop-up's refusal: closes it and shows the carousel again.</summary>
    public void ClosePopUp()
    {
        Show(PopUp, false);
        Show(WeaponParent, true);
    }

    /// <summary>The pop-up's confirmation: pays for the current gun and owns it; the trainer's guns move the trainer on.</summary>
    public void BuyGun()
    {
        int i = CurrentIndex;
        if (!Owned(i) && !CheckBuyAvailability(Price(i)))
        {
            Show(NotEnough, true);
            return;
        }
        ProgressStore.WeaponIsUnlock(i).Set(Unlocked);
        UpdateStatus();
        Show(WeaponParent, true);
        Show(PopUp, false);

        if (i == TrainerGun)
        {
            ShopLinks.TrainerGunBought();
            SaveGun();
            Log.Info("m4 unlock", this);
            if (Mission.Exists()) Mission.onClick.Invoke();
            Say(ThatsBeauty);
        }
        else if (i == SniperGun)
        {
            ProgressStore.BuySniper.Delete();
            ShopLinks.TrainerCheckStatus();
            ProgressStore.TrainingDone.Set("Ok");
            Say(Solid);
            SaveGun();
            if (Mission.Exists()) Mission.onClick.Invoke();
        }
    }

    /// <summary>The wallet: the stored coins, or the starting amount while none were ever stored.</summary>
    private static int Wallet => ProgressStore.Coins.Get(ProgressStore.CoinsShownWhenAbsent);

    private static bool Owned(int position) => ProgressStore.WeaponIsUnlock(position).IsPresent;

    private int Price(int position)
    {
        if (position >= 0 && position < Prices.Count) return Prices[position];
        Log.Error($"WeaponBehaviours on {SceneObject.Path}: Prices has no price for position {position} ({Prices.Count} entries); it cannot be bought.", this);
        return int.MaxValue;
    }

    private void Say(AudioClip? clip)
    {
        if (clip == null) return;
        voice ??= GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();
        voice.PlayOneShot(clip);
    }

    private static string Percent(float rating) => rating.ToString(CultureInfo.InvariantCulture) + "%";

    private static void Show(SceneObject? target, bool shown)
    {
        if (target.Exists()) target.SetActive(shown);
    }

    private static void SetText(Text? text, string content)
    {
        if (text.Exists()) text.Content = content;
    }
}
