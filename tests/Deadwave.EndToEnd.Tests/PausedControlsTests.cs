using Deadwave.Game;

namespace Deadwave.EndToEnd.Tests;

/// <summary>
/// The player's controls in the real arena while the level's clock is stopped: reload, fire, grenade and
/// weapon keys pressed behind the pause panel do nothing, then or once play resumes, on either rig.
/// </summary>
public sealed class PausedControlsTests : EngineTest
{
    public PausedControlsTests()
    {
        GameAssembly.Register();
        ServiceDatabase.UseInMemory();
        ProgressStore.Mode.Set("Mission");
        ProgressStore.Level.Set(2);
    }

    private static bool Shown(string path) => SceneObject.Find(path) is { ActiveInHierarchy: true };

    /// <summary>What the player would see change: the HUD's round, magazine and grenade readouts, the weapon in hand, grenades in flight.</summary>
    private static string Snapshot()
    {
        var parts = new List<string>();
        foreach (string text in new[] { "Kit Controls/Magazine", "Kit Controls/Ammo", "Kit Controls/Grenade-Button/Count", "Own Controls/Rounds" })
            if (SceneObject.Find("/HUD/" + text)?.GetComponent<Text>() is { } shown) parts.Add($"{text}={shown.Content}");
        foreach (string rig in new[] { "/Player/KestrelControl/Weapons", "/Player/GunlineControl" })
            if (SceneObject.Find(rig) is { ActiveInHierarchy: true } weapons)
                foreach (Transform child in weapons.Transform.Children)
                    if (child.SceneObject.ActiveInHierarchy) parts.Add("in hand " + child.SceneObject.Name);
        parts.Add($"grenades flying {SceneObject.FindObjectsOfType<ThrownGrenade>().Length}");
        return string.Join("; ", parts);
    }

    [Theory]
    [InlineData("Assault", 5, 0)]
    [InlineData("Assault", 3, 0)]
    [InlineData("Exective", 0, 1)]
    [InlineData("Exective", 0, 2)]
    public void KeysPressedWhilePausedNeverReachTheWeapons(string rig, int kitSlot, int ownWeapon)
    {
        StartFiring(rig, kitSlot, ownWeapon);
        string before = Snapshot();

        Keys.Tap(KeyCode.Escape);
        Step(3);
        Assert.True(Shown("/HUD/Pause Panel"));
        Assert.Equal(0f, Time.TimeScale);
        PressEveryWeaponKey();
        Assert.Equal(before, Snapshot());

        Keys.Tap(KeyCode.Escape);
        Step(2);
        Assert.False(Shown("/HUD/Pause Panel"));
        Assert.True(Time.TimeScale > 0f);
        StepSeconds(3f);
        Assert.Equal(before, Snapshot());
        Assert.Empty(LoggedErrors);
    }

    [Fact]
    public void KeysPressedAfterDeathNeverReachTheWeapons()
    {
        StartFiring("Assault", 5, 0);

        // Dying puts the weapons away; what is left must stay as it is.
        SceneObject.FindObjectOfType<PlayerAvatar>()!.ApplyDamage(1000f, null, false);
        Step(3);
        Assert.Equal(0f, Time.TimeScale);
        string before = Snapshot();
        PressEveryWeaponKey();
        StepUntil(() => Shown("/HUD/Failed Panel"), 10f);
        PressEveryWeaponKey();
        Assert.Equal(before, Snapshot());
        Assert.Empty(LoggedErrors);
    }

    /// <summary>The arena with the rig and gun chosen, and a few shots fired, so that a reload would have something to fill.</summary>
    private void StartFiring(string rig, int kitSlot, int ownWeapon)
    {
        ProgressStore.Weapons.Set(rig == "Assault" ? ProgressStore.WeaponsAssault : ProgressStore.WeaponsExective);
        if (kitSlot > 0) ProgressStore.Weapon.Set(kitSlot);
        if (ownWeapon > 0) ProgressStore.AssaultWeapon.Set(ownWeapon);
        SceneManager.LoadNow("Outskirts");
        StepSeconds(0.5f);
        Keys.Hold(KeyCode.Mouse0);
        StepSeconds(0.3f);
        Keys.Release(KeyCode.Mouse0);
        StepSeconds(1.5f);
    }

    /// <summary>Reload, a held trigger, the grenade key and the second weapon's key, one after the other.</summary>
    private void PressEveryWeaponKey()
    {
        Keys.Tap(KeyCode.R);
        Step(2);
        Keys.Hold(KeyCode.Mouse0);
        StepSeconds(0.5f);
        Keys.Release(KeyCode.Mouse0);
        Step(2);
        Keys.Hold(KeyCode.G);
        StepSeconds(0.2f);
        Keys.Release(KeyCode.G);
        Step(2);
        Keys.Tap(KeyCode.Alpha2);
        Step(2);
    }
}
