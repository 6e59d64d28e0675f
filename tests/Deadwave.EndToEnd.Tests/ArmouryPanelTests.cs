/*
 * Exercises the armoury's two tabs in a small scene of their own: the shop, which spends cash, and
 * the carousel, which spends coins. Tests seed the in-memory progress store, load the scene, press
 * buttons by path and then compare both the visible objects and the stored values. Balances must
 * be set before the scene loads. One test goes on to level 1 to show that the stored choice
 * decides which weapon rig is active, and another checks the layout at several window sizes.
 */
using Deadwave.Game;

namespace Deadwave.EndToEnd.Tests;

/// <summary>The armoury's panels as shipped (the preview scene places the menu's weapon panel), driven by their buttons.</summary>
public sealed class ArmouryPanelTests : EngineTest
{
    public ArmouryPanelTests()
    {
        GameAssembly.Register();
        ServiceDatabase.UseInMemory();
    }

    private const string Shop = "/Canvas/Panel/Armoury/Shop Panel";
    private const string Carousel = "/Canvas/Panel/Armoury/Carousel Panel";

    /// <summary>
    /// Turns a failed lookup into an exception naming the path, so a wrong path does not surface
    /// later as a null reference.
    /// </summary>
    private static SceneObject Find(string path) => SceneObject.Find(path) ?? throw new InvalidOperationException($"no active {path}");

    /// <summary>
    /// A missing object and an inactive one both count as not shown, so a False assertion alone
    /// does not prove that the path exists.
    /// </summary>
    private static bool Shown(string path) => SceneObject.Find(path) is { ActiveInHierarchy: true };

    private void Press(string path)
    {
        Find(path).GetComponent<Button>()!.Click();
        Step();
    }

    [Fact]
    public void TenThousandCashBuysTheRailGunWhichBecomesTheChoiceAndTheRestStaysLocked()
    {
        ProgressStore.TotalCash.Set(10000);
        SceneManager.LoadNow("Armoury");
        Step(2);
        Assert.True(Shown(Shop + "/Weapons/Weapon 1/Equipped"));
        Assert.True(Shown(Shop + "/Detail/Picture 1"));

        // Pressing the lock only brings up the weapon's details; cash is spent by the separate Buy
        // button.
        Press(Shop + "/Weapons/Weapon 6/Lock");
        Assert.True(Shown(Shop + "/Detail/Picture 6"));
        Assert.Equal("Price: 6000", Find(Shop + "/Detail/Price").GetComponent<Text>()!.Content);
        Assert.True(Shown(Shop + "/Detail/Buy 6"));
        // The slider value is scaled to a percentage and rounded, so a tiny float error cannot
        // fail the comparison.
        Assert.Equal(100, (int)MathF.Round(Find(Shop + "/Detail/Bar 1").GetComponent<Slider>()!.Value * 100f)); // the rail gun's damage bar is full

        Press(Shop + "/Detail/Buy 6");
        Assert.Equal(4000, ProgressStore.TotalCash.Get());
        Assert.Equal(1, ProgressStore.RailGun.Get());
        // Buying also equips: family, weapon number within the family and shop index are all
        // stored together, with no further press.
        Assert.Equal((ProgressStore.WeaponsExective, 0, 6), (ProgressStore.Weapons.Get(), ProgressStore.AssaultWeapon.Get(), ProgressStore.Index.Get()));
        Assert.False(Shown(Shop + "/Weapons/Weapon 6/Lock"));
        Assert.True(Shown(Shop + "/Weapons/Weapon 6/Equipped"));
        Assert.False(Shown(Shop + "/Weapons/Weapon 1/Equipped"));
        Assert.False(Shown(Shop + "/Detail/Price"));

        // 4,000 left is too little for the beam gun: the notice shows, then goes by itself.
        Press(Shop + "/Weapons/Weapon 7/Lock");
        Press(Shop + "/Detail/Buy 7");
        // Press advances a single frame, so the notice is checked while it is still up; the 3 s
        // step below outlasts it.
        Assert.True(Shown(Shop + "/Not Enough Cash"));
        Assert.Equal(0, ProgressStore.BeamGun.Get());
        Assert.Equal(4000, ProgressStore.TotalCash.Get());
        StepSeconds(3f);
        Assert.False(Shown(Shop + "/Not Enough Cash"));

        // The owned MP5 can be chosen back.
        Press(Shop + "/Weapons/Weapon 1");
        // The shop's position and the stored number differ: position 1 stores assault weapon 4.
        Assert.Equal((ProgressStore.WeaponsAssault, 4), (ProgressStore.Weapons.Get(), ProgressStore.Weapon.Get()));
        Assert.Empty(LoggedErrors);
    }

    [Theory]
    [InlineData(6, "/Player/GunlineControl/Rail Gun", "/Player/KestrelControl")]
    [InlineData(2, "/Player/KestrelControl/Weapons/AK47", "/Player/GunlineControl")]
    public void LevelOneStartsWithTheWeaponBoughtInThePanel(int selection, string inHand, string rigOff)
    {
        ProgressStore.TotalCash.Set(10000);
        SceneManager.LoadNow("Armoury");
        Step(2);
        Press($"{Shop}/Weapons/Weapon {selection}/Lock");
        Press($"{Shop}/Detail/Buy {selection}");

        // This scene has no level selection, so mode and level are stored by hand before the level
        // loads and reads them.
        ProgressStore.Mode.Set("Mission");
        ProgressStore.Level.Set(1);
        SceneManager.LoadNow("Outskirts");
        StepSeconds(0.5f);
        Assert.True(Shown(inHand));
        Assert.False(Shown(rigOff));
        Assert.Empty(LoggedErrors);
    }

    [Fact]
    public void TheCarouselTabBuysTheM4AndTheSniperRifleWithCoinsThroughThePopUp()
    {
        // Exactly enough for both purchases: 1300 - 500 for the M4 leaves 800, and the sniper
        // rifle takes that to 0.
        ProgressStore.Coins.Set(1300);
        SceneManager.LoadNow("Armoury");
        Step(2);
        Press("/Canvas/Panel/Armoury/Tabs/Carousel");
        Assert.False(Shown(Shop));
        Assert.True(Shown(Carousel));
        Assert.Equal("1300", Find(Carousel + "/Coins/Count").GetComponent<Text>()!.Content);
        Assert.True(Shown(Carousel + "/Guns/Select")); // the pistol is owned

        Press(Carousel + "/Guns/Position 4");
        Assert.True(Shown(Carousel + "/Guns/Gun 4"));
        Assert.Equal("60%", Find(Carousel + "/Guns/Ratings/Power Value").GetComponent<Text>()!.Content);
        Press(Carousel + "/Guns/Buy");
        // The pop-up replaces the gun view instead of covering it, so the buttons under Guns are
        // out of reach until Yes or No is pressed.
        Assert.True(Shown(Carousel + "/Pop-up"));
        Assert.False(Shown(Carousel + "/Guns"));
        Assert.Equal("Do You Want To Buy This Gun For 500", Find(Carousel + "/Pop-up/Question").GetComponent<Text>()!.Content);
        Press(Carousel + "/Pop-up/No");
        Assert.True(Shown(Carousel + "/Guns"));
        // Answering No must return to the guns with the coins untouched; the same purchase is then
        // repeated with Yes.
        Assert.Equal(1300, ProgressStore.Coins.Get());

        Press(Carousel + "/Guns/Buy");
        Press(Carousel + "/Pop-up/Yes");
        Assert.Equal(800, ProgressStore.Coins.Get());
        Assert.Equal(4, ProgressStore.CurrentSelectedGun.Get());
        Assert.Equal("800", Find(Carousel + "/Coins/Count").GetComponent<Text>()!.Content);
        // The menu's trainer marks its gun step done; this scene has none, so the test does it.
        Assert.False(ProgressStore.SecondTimeDone.IsPresent);
        ProgressStore.SecondTimeDone.Set(1);

        // After the trainer's gun, a gun not owned waits until the trainer asks for the sniper rifle.
        Press(Carousel + "/Guns/Next");
        Assert.True(Shown(Carousel + "/Guns/Not Yet"));
        Assert.False(Shown(Carousel + "/Guns/Select"));
        // Plays the trainer's part by writing the request under the key's name. UpdateStatus is
        // then called by hand so the open panel offers Buy in place of the waiting notice.
        Preferences.SetString(ProgressStore.BuySniper.Name, "1");
        Find(Carousel).GetComponent<WeaponBehaviours>()!.UpdateStatus();
        Press(Carousel + "/Guns/Buy");
        Press(Carousel + "/Pop-up/Yes");
        Assert.Equal(0, ProgressStore.Coins.Get());
        // Buying the requested gun also completes the training and removes the request.
        Assert.True(ProgressStore.TrainingDone.Is("Ok"));
        Assert.False(ProgressStore.BuySniper.IsPresent);

        // Next went from gun 4 to 5, so five steps back reach the pistol at 0 and the sixth wraps
        // round to 6.
        Press(Carousel + "/Guns/Previous");
        Press(Carousel + "/Guns/Previous");
        Press(Carousel + "/Guns/Previous");
        Press(Carousel + "/Guns/Previous");
        Press(Carousel + "/Guns/Previous");
        Press(Carousel + "/Guns/Previous");
        Assert.True(Shown(Carousel + "/Guns/Gun 6")); // from the pistol round to the LMG
        Assert.Empty(LoggedErrors);
    }

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1024, 768)]
    [InlineData(1280, 720)]
    [InlineData(1280, 1024)]
    [InlineData(1920, 1080)]
    public void EveryButtonOfBothTabsLiesInsideTheWindow(int width, int height)
    {
        // The size is set before the scene loads, so the panel is laid out for this window from
        // its first frame.
        Screen.Width = width;
        Screen.Height = height;
        SceneManager.LoadNow("Armoury");
        Step(2);
        // Shared by both tabs, so a failure lists every control found outside and not just the
        // first.
        var outside = new List<string>();
        foreach (string tab in new[] { "Shop", "Carousel" })
        {
            // Each tab is opened before measuring, with one more frame on top of the one in Press
            // so the layout can settle.
            Press("/Canvas/Panel/Armoury/Tabs/" + tab);
            Step();
            PanelLayout.CollectOutside(Find("/Canvas/Panel/Armoury"), width, height, outside);
        }
        Assert.True(outside.Count == 0, $"cut off in {width}×{height}: " + string.Join("; ", outside));
    }
}
