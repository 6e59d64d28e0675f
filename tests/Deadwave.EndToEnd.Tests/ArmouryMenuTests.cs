/*
 * Drives the main menu by key taps and button clicks to buy a weapon, then starts level 1 and
 * kills a zombie with it. The constructor registers the game assembly and fills an in-memory
 * progress store before any scene loads. The test then runs as one chain in which each screen must
 * be open before the next press, because Find throws on a path it cannot resolve.
 */
using Deadwave.Game;

namespace Deadwave.EndToEnd.Tests;

/// <summary>The armoury in the real menu: bought and chosen there, carried into level 1.</summary>
public sealed class ArmouryMenuTests : EngineTest
{
    private const string Panels = "/Canvas/Front/Menu/Panels";
    private const string Shop = Panels + "/Weapon/Armoury/Shop Panel";

    public ArmouryMenuTests()
    {
        GameAssembly.Register();
        ServiceDatabase.UseInMemory();
        ProgressStore.SelectPlayer.Set(ProgressStore.PlayerSelected);
        ProgressStore.NextLevel1.Set(ProgressStore.Click);
        ProgressStore.NextLevel2.Set(ProgressStore.Click);
    }

    private static SceneObject Find(string path) => SceneObject.Find(path) ?? throw new InvalidOperationException($"no active {path}");

    private static bool Shown(string path) => SceneObject.Find(path) is { ActiveInHierarchy: true };

    /// <summary>
    /// Calls the button's Click directly instead of moving the mouse, then runs two frames so the
    /// menu can react before the next check.
    /// </summary>
    private void Press(string path)
    {
        Find(path).GetComponent<Button>()!.Click();
        Step(2);
    }

    private void Tap(KeyCode key)
    {
        Keys.Tap(key);
        Step(2);
    }

    /// <summary>
    /// Each row gives selection, cash left, stored family, object in hand and rig switched off.
    /// Selection 6 costs 10000 - 4000 = 6000, selection 2 costs 1000.
    /// </summary>
    [Theory]
    [InlineData(6, 4000, "Exective", "/Player/GunlineControl/Rail Gun", "/Player/KestrelControl")]
    [InlineData(2, 9000, "Assault", "/Player/KestrelControl/Weapons/AK47", "/Player/GunlineControl")]
    public void TenThousandCashBuysAWeaponInTheMenuAndLevelOneStartsWithItInHandAndItKills(int selection, int cashLeft, string family, string inHand, string rigOff)
    {
        ProgressStore.TotalCash.Set(10000);
        SceneManager.LoadNow("MainMenu");
        Step(2);
        Tap(KeyCode.Return); // Play
        Tap(KeyCode.Return); // Mission
        Tap(KeyCode.Return); // level 1
        Assert.True(Shown(Panels + "/Level Info"));

        Press(Panels + "/Level Info/Weapon");
        Assert.True(Shown(Shop));
        Press($"{Shop}/Weapons/Weapon {selection}/Lock");
        Press($"{Shop}/Detail/Buy {selection}");
        Assert.Equal(cashLeft, ProgressStore.TotalCash.Get());
        Assert.Equal(cashLeft.ToString(), Find("/Canvas/Front/Menu/Cash/Count").GetComponent<Text>()!.Content);
        Assert.Equal(family, ProgressStore.Weapons.Get());

        Press(Panels + "/Weapon/Back");
        Assert.True(Shown(Panels + "/Level Info"));
        Press(Panels + "/Level Info/Start");
        // The scene change is awaited for up to 5 s, then half a second passes before the weapon
        // is checked.
        StepUntil(() => SceneManager.ActiveScene.Name == "Outskirts", 5f);
        StepSeconds(0.5f);
        Assert.True(Shown(inHand));
        Assert.False(Shown(rigOff));

        // The rail gun: a full charge, then a walker steps in front and takes one shot. The AK47: a held trigger.
        SceneObject player = Find("/Player");
        player.Transform.Position = new Vector3(-20f, 0f, 40f);
        Keys.MoveMouse(new Vector2(0f, -40f));
        StepSeconds(0.7f);
        Keys.Hold(KeyCode.Mouse0);
        if (selection == 6) StepSeconds(2.2f);
        // Spawned only after the charge, 5 m ahead (z 40 to 45) and turned to face the player.
        var zombie = SceneObject.Instantiate(Templates.Get("Zombie Walker")!, new Vector3(-20f, 0f, 45f), Quaternion.Euler(0f, 180f, 0f)).GetComponent<CharacterDamage>()!;
        Step(6);
        if (selection == 6) Keys.Release(KeyCode.Mouse0);
        StepUntil(() => zombie.hitPoints <= 0f, 3f);
        // Ends the AK47's held trigger; the rail gun's was already released to fire.
        Keys.Release(KeyCode.Mouse0);
        Step(2);
        Assert.True(zombie.hitPoints <= 0f, $"the zombie kept {zombie.hitPoints} hit points");
        Assert.Empty(LoggedErrors);
    }
}
