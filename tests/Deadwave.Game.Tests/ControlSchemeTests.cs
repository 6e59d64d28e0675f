/*
 * Checks which of two player rigs and control panels is on for a stored weapon family, and when
 * the flame effect obeys the fire control. The rig tests store the family first, load the Rigs
 * scene and then step frames, as PlayerControl acts on the stored value when it starts. Active
 * reads the four switches through the static PlayerControl.playerController, so a scene must be
 * loaded before it is called. The flame test needs no scene and builds a weapon hub and a flame
 * gun directly.
 */
namespace Deadwave.Game.Tests;

public sealed class ControlSchemeTests : GameTest
{
    // Both rigs and their controls as a level scene carries them; the scene starts with the kit rig off
    // and everything else on, so a switch shows in every object.
    private const string Rigs = """
        {
          "objects": [
            { "name": "Kit Rig", "active": false, "components": [ { "type": "Camera" } ] },
            { "name": "Own Rig" },
            { "name": "Canvas", "components": [ { "type": "Canvas" } ], "children": [
              { "name": "Kit Controls" },
              { "name": "Own Controls" },
              { "name": "Button 1", "components": [ { "type": "Image" }, { "type": "Button" } ] },
              { "name": "Button 2", "components": [ { "type": "Image" }, { "type": "Button" } ] } ] },
            { "name": "Control", "components": [
              { "type": "PlayerControl", "KestrelControl": "/Kit Rig", "GunlineControl": "/Own Rig",
                "KestrelControlUI": "/Canvas/Kit Controls", "GunlineControlUI": "/Canvas/Own Controls",
                "Control1": "/Canvas/Button 1", "Control2": "/Canvas/Button 2" } ] }
          ]
        }
        """;

    /// <summary>
    /// Reads each object's own switch in the order kit rig, own rig, kit controls, own controls.
    /// The untouched scene gives (false, true, true, true), a mix that neither finished switch
    /// produces.
    /// </summary>
    private static (bool Kit, bool Own, bool KitUi, bool OwnUi) Active()
    {
        PlayerControl control = PlayerControl.playerController!;
        return (control.KestrelControl!.SceneObject.ActiveSelf, control.GunlineControl!.ActiveSelf,
            control.KestrelControlUI!.ActiveSelf, control.GunlineControlUI!.ActiveSelf);
    }

    /// <summary>
    /// The match is exact: "assault" and "EXECTIVE" differ only in case from stored names that
    /// work, and must count as unknown, like an empty or missing value.
    /// </summary>
    [Theory]
    [InlineData("Assault", true, "AssualtWeapon")]
    [InlineData("assault", false, null)]
    [InlineData("EXECTIVE", false, null)]
    [InlineData("", false, null)]
    [InlineData(null, false, null)]
    public void TheStoredFamilyPicksTheKitRigAtOnceOrLeavesTheSceneAsItIs(string? family, bool kitRig, string? logLine)
    {
        if (family != null) ProgressStore.Weapons.Set(family);
        LoadSceneFromString(Rigs);
        Step();
        Assert.Same(SceneObject.Find("Control")!.GetComponent<PlayerControl>(), PlayerControl.playerController);
        // Long enough for a delayed hand-over to show, so the check also proves that no later
        // switch happens.
        StepSeconds(1f);

        Assert.Equal(kitRig ? (true, false, true, false) : (false, true, true, true), Active());
        if (logLine != null) Assert.Equal(1, LogSink.Count(logLine));
        Assert.Equal(0, LogSink.Count("ExectiveWeapon"));
        Assert.Empty(LoggedErrors);
    }

    /// <summary>
    /// The hand-over takes three frames here: the first logs and leaves the scene alone, the second
    /// turns the kit rig on, and the third, once the 0.1 s wait is over, turns the own rig on. The
    /// last check, a second later, shows that it stays there.
    /// </summary>
    [Fact]
    public void ExectiveHandsOverFromTheKitRigToTheOwnRigOneFrameAndATenthOfASecondAfterStart()
    {
        FrameTime = 0.125f; // longer than the 0.1 s wait, so each step of the hand-over takes one frame
        ProgressStore.Weapons.Set(ProgressStore.WeaponsExective);
        LoadSceneFromString(Rigs);

        Step(); // start
        Assert.Equal(1, LogSink.Count("ExectiveWeapon"));
        Assert.Equal((false, true, true, true), Active());
        Step();
        Assert.Equal((true, false, true, false), Active());
        Step();
        Assert.Equal((false, true, false, true), Active());
        StepSeconds(1f);
        Assert.Equal((false, true, false, true), Active());
        Assert.Equal(0, LogSink.Count("AssualtWeapon"));
        Assert.Empty(LoggedErrors);
    }

    [Theory]
    [InlineData(3, true, true)]
    [InlineData(3, false, false)] // no flame weapon in slot 2
    [InlineData(2, false, false)] // the hub has no slot 2
    public void TheFlameEffectFollowsTheFireControlOnlyWithAFlameWeaponInSlot2(int slots, bool flameWeapon, bool switches)
    {
        ProgressStore.AssaultWeapon.Set(0);
        var hub = Create<FlameWeaponHub>("Hub");
        // With two slots the loop ends before the flame slot, so flameWeapon makes no difference;
        // with three, the slot is either filled or null.
        for (int i = 0; i < slots; i++)
            hub.weapons.Add(i == FlamThrower.FlameSlot && !flameWeapon ? null : new SceneObject("Weapon " + i));
        var flame = Create<FlamThrower>("Flame Gun");
        flame.FlamParticle = new SceneObject("Flames");
        flame.FlamParticle.SetActive(false);
        Step();

        flame.FlamOn();
        Assert.Equal(switches, flame.FlamParticle.ActiveSelf);
        // Forced on so that FlamOff has something to turn off. If the effect does not follow the
        // control, it must stay on, hence the inverted check.
        flame.FlamParticle.SetActive(true);
        flame.FlamOff();
        Assert.Equal(!switches, flame.FlamParticle.ActiveSelf);
        // Only the hub that is too short earns a warning, and just one although both FlamOn and
        // FlamOff were called. An empty slot is passed over silently.
        Assert.Equal(slots < 3 ? 1 : 0, LogSink.Entries.Count(e => e.Level == LogLevel.Warning && e.Text.StartsWith("FlamThrower")));
    }
}
