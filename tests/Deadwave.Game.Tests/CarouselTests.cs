/*
 * Drives the gun carousel through its public calls and reads the result from buttons, labels,
 * coins and stored progress. Build makes a trainer and a seven-gun carousel in code and returns
 * them in a Carousel record, whose Buttons string sums up which of three buttons are showing. Each
 * test puts its values in ProgressStore before the first Step, because the components take them up
 * when they start. After that, paging, BuyPopUp and BuyGun are called in the order a player would
 * cause them. The trainer's progress matters throughout, since it decides whether a gun not owned
 * can be bought or has to wait.
 */
namespace Deadwave.Game.Tests;

/// <summary>The gun carousel: paging, ratings, buying with coins, and the trainer's two purchases.</summary>
public sealed class CarouselTests : GameTest
{
    private static readonly int[] Prices = [0, 150, 250, 400, 500, 800, 1200];

    private sealed record Carousel(WeaponBehaviours View, Text Coins, Button Mission, TrainerMainMenu Trainer, SceneObject GunHint, SceneObject SniperHint)
    {
        public bool Shown(SceneObject? o) => o!.ActiveSelf;
        /// <summary>
        /// Joins the names of the buttons that are on, so one equality check also proves the others
        /// are off: "select " means that neither buy button shows. The trailing spaces belong to
        /// the expected values.
        /// </summary>
        public string Buttons => (Shown(View.SelectButton) ? "select " : "") + (Shown(View.BuyButton) ? "buy " : "") + (Shown(View.BuyNotAvailableYet) ? "not yet" : "");
    }

    /// <summary>
    /// Both components are added to objects that are switched off and are switched on only once
    /// their fields are filled, so neither starts with empty references. The trainer is made first
    /// so that it exists when the carousel starts.
    /// </summary>
    private static Carousel Build()
    {
        // The menu's trainer, with a hint for its gun step (shown until the gun is bought) and for its sniper step.
        var trainerObject = new SceneObject("Trainer");
        trainerObject.SetActive(false);
        var trainer = trainerObject.AddComponent<TrainerMainMenu>();
        var gunHint = new SceneObject("Gun Hint");
        var sniperHint = new SceneObject("Sniper Hint");
        trainer.Show_02 = true;
        trainer.ObjectsToEnable_02 = [gunHint];
        trainer.ObjectsToEnable_04 = [sniperHint];
        trainer.Guns = [.. Enumerable.Range(0, 7).Select(i =>
        {
            var o = new SceneObject("Trainer Gun " + i);
            o.AddComponent<Image>();
            return (Button?)o.AddComponent<Button>();
        })];
        trainerObject.SetActive(true);
        var root = new SceneObject("Carousel");
        root.SetActive(false);
        var view = root.AddComponent<WeaponBehaviours>();
        // Copied because a test overwrites one price; the shared array must keep its values for
        // the other tests.
        view.Prices = [.. Prices];
        view.WeaponArray = [.. Enumerable.Range(0, 7).Select(i => new SceneObject("Gun " + i))];
        // Each gun gets its own Fill and Power, so a label left over from another position is
        // noticed: gun 6 has 0.6 and 76. The magazine's 40.5 checks that a fraction survives
        // formatting.
        view.Specs = [.. Enumerable.Range(0, 7).Select(i => new Spec { Name = "Gun " + i, Fill = i / 10f, Power = 70 + i, Range = 50, Magazine = 40.5f, Reload = 60 })];
        view.WeaponParent = new SceneObject("View");
        view.SelectButton = new SceneObject("Select");
        view.BuyButton = new SceneObject("Buy");
        view.BuyNotAvailableYet = new SceneObject("Not Yet");
        view.NotEnough = new SceneObject("Not Enough");
        view.NotEnough.SetActive(false);
        view.PopUp = new SceneObject("Pop-up");
        view.PopUp.SetActive(false);
        view.BuyPopUpPriceText = new SceneObject("Question").AddComponent<Text>();
        view.Power = new SceneObject("Power Bar").AddComponent<Image>();
        (view._Power, view._Range, view._Magazine, view._Reload) = (Label("Power"), Label("Range"), Label("Magazine"), Label("Reload"));
        var coins = Label("Coins");
        view.Coin_Texts = [coins];
        var missionObject = new SceneObject("Mission");
        missionObject.AddComponent<Image>();
        view.Mission = missionObject.AddComponent<Button>();
        view.Solid = Clip("solid");
        view.ThatsBeauty = Clip("thats_beauty");
        root.SetActive(true);
        return new Carousel(view, coins, view.Mission, trainer, gunHint, sniperHint);
    }

    private static Text Label(string name) => new SceneObject(name).AddComponent<Text>();

    [Fact]
    public void PagingWrapsBothWaysAndShowsEachGunsRatingsWithAPercentSign()
    {
        Carousel c = Build();
        Step();
        Assert.Equal(0, c.View.CurrentIndex);
        Assert.Equal("select ", c.Buttons); // position 0 is owned from the start
        Assert.Equal(WeaponBehaviours.Unlocked, ProgressStore.WeaponIsUnlock(0).Get());

        // Stepping back from position 0 must land on 6, the last of seven guns; Next then has to
        // wrap from 6 to 0.
        c.View.Previous();
        Assert.Equal(6, c.View.CurrentIndex);
        // FindIndex gives the first active gun. As that is the last one in the list, guns 0 to 5
        // must all be hidden.
        Assert.Equal(6, c.View.WeaponArray.FindIndex(g => g!.ActiveSelf));
        Assert.Equal(("76%", "50%", "40.5%", "60%"), (c.View._Power!.Content, c.View._Range!.Content, c.View._Magazine!.Content, c.View._Reload!.Content));
        Assert.Equal(0.6f, c.View.Power!.FillAmount, 1e-5f);
        Assert.Equal("buy ", c.Buttons); // the trainer's gun step is not done: everything can be bought
        c.View.Next();
        Assert.Equal(0, c.View.CurrentIndex);
        // Selecting a gun only moves the view; SaveGun is what the test relies on to store
        // position 3.
        c.View.CustomGunSelect(3);
        c.View.SaveGun();
        Assert.Equal(3, ProgressStore.CurrentSelectedGun.Get());
        Assert.Empty(LoggedErrors);
    }

    /// <summary>
    /// The pairs sit on both sides of the limit: a price equal to the coins is accepted and one
    /// coin more is refused. With null nothing is stored, so the default of 500 counts, and a
    /// refused buy must leave the coins unstored.
    /// </summary>
    [Theory]
    [InlineData(300, 300, true, 0)]
    [InlineData(300, 301, false, 300)]
    [InlineData(null, 500, true, 0)] // never stored: the 500 the labels show can be spent
    [InlineData(null, 501, false, null)]
    public void ABuyTakesThePriceFromTheCoinsOnlyWhenTheyCoverIt(int? stored, int price, bool bought, int? left)
    {
        if (stored != null) ProgressStore.Coins.Set(stored.Value);
        Carousel c = Build();
        c.View.Prices[2] = price;
        Step();
        c.View.UpdateCoins();
        Assert.Equal((stored ?? 500).ToString(), c.Coins.Content);

        c.View.CustomGunSelect(2);
        c.View.BuyPopUp();
        Assert.Equal(bought, c.View.PopUp!.ActiveSelf);
        Assert.Equal(!bought, c.View.NotEnough!.ActiveSelf);
        if (bought) Assert.Equal("Do You Want To Buy This Gun For " + price, c.View.BuyPopUpPriceText!.Content);
        // Called even when the pop-up has refused, so BuyGun has to check the price itself and not
        // depend on BuyPopUp having been passed.
        c.View.BuyGun();

        Assert.Equal(bought, ProgressStore.WeaponIsUnlock(2).IsPresent);
        Assert.Equal(left, ProgressStore.Coins.IsPresent ? ProgressStore.Coins.Get() : null);
        Assert.Equal((left ?? 500).ToString(), c.Coins.Content); // the labels show what is left
        Assert.Equal(bought ? "select " : "buy ", c.Buttons);
        Assert.True(c.View.WeaponParent!.ActiveSelf);

        // An owned gun is never paid for again.
        ProgressStore.Coins.Set(1000);
        c.View.BuyGun();
        // A gun refused earlier is bought now that 1000 coins cover it, which leaves 699 for a
        // price of 301 and 499 for 501. For an owned gun the same call leaves all 1000.
        Assert.Equal(bought ? 1000 : 1000 - price, ProgressStore.Coins.Get());
    }

    [Fact]
    public void BuyingTheM4ThenTheSniperRifleMovesTheTrainerOnAndEndsIt()
    {
        // Exactly enough for both purchases: 1300 less 500 for position 4 leaves 800, and the 800
        // for position 5 leaves 0.
        ProgressStore.Coins.Set(1300);
        Preferences.SetInt(ProgressStore.FirstTimeDone.Name, 1); // the trainer's first step is behind the player
        Carousel c = Build();
        int missions = 0;
        // Nothing here clicks the Mission button, so each count comes from BuyGun raising its
        // click.
        c.Mission.onClick.AddListener(() => missions++);
        Step();
        Assert.True(c.GunHint.ActiveSelf);

        c.View.CustomGunSelect(WeaponBehaviours.TrainerGun);
        c.View.BuyPopUp();
        c.View.BuyGun();
        Assert.Equal(800, ProgressStore.Coins.Get());
        Assert.Equal(1, ProgressStore.SecondTimeDone.Get());
        Assert.False(c.GunHint.ActiveSelf); // the trainer's gun step is over
        Assert.Equal(4, ProgressStore.CurrentSelectedGun.Get());
        Assert.Equal(1, missions);
        Assert.Equal(1, LogSink.Count("m4 unlock"));
        Assert.Equal(1, Plays("thats_beauty"));
        Assert.False(ProgressStore.TrainingDone.IsPresent);

        // With the trainer's gun step done, a gun not owned waits, unless the trainer asks for the sniper rifle.
        c.View.CustomGunSelect(WeaponBehaviours.SniperGun);
        Assert.Equal("not yet", c.Buttons);
        // Puts the trainer at its sniper step. CheckStatus makes the trainer read the new value,
        // and UpdateStatus does the same for the carousel's buttons, which showed "not yet" a
        // moment before.
        Preferences.SetString(ProgressStore.BuySniper.Name, "1");
        c.Trainer.CheckStatus();
        Assert.True(c.SniperHint.ActiveSelf);
        c.View.UpdateStatus();
        Assert.Equal("buy ", c.Buttons);

        c.View.BuyPopUp();
        c.View.BuyGun();
        Assert.Equal(0, ProgressStore.Coins.Get());
        // The purchase has to remove the request as well as store TrainingDone; the request is
        // what made this gun available out of turn.
        Assert.False(ProgressStore.BuySniper.IsPresent);
        Assert.False(c.SniperHint.ActiveSelf); // the trainer's sniper step is over
        Assert.True(ProgressStore.TrainingDone.Is("Ok"));
        Assert.Equal(5, ProgressStore.CurrentSelectedGun.Get());
        Assert.Equal(2, missions);
        Assert.Equal(1, Plays("solid"));
        Assert.Equal("select ", c.Buttons);
        Assert.Empty(LoggedErrors);
    }

    [Fact]
    public void ASavedPositionOutsideTheCarouselShowsTheFirstGunWithAnError()
    {
        // Valid positions run from 0 to 6, so 9 has no gun. The carousel must fall back to
        // position 0 and log one error that names the bad position.
        ProgressStore.CurrentSelectedGun.Set(9);
        Carousel c = Build();
        Step();
        Assert.Equal(0, c.View.CurrentIndex);
        Assert.Single(LoggedErrors, e => e.Text.Contains("no gun at position 9"));
    }
}
