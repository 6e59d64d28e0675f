/*
 * Drives the grenade button, its throw gate and the grenade weapon together with the G key and
 * checks that blasts, ammunition and the on-screen count agree. Mode and level are stored before
 * TestLevel.Build, because they decide how many grenades the level grants. Three presses follow
 * whatever the grant is, so the presses beyond it must change nothing.
 */
namespace Deadwave.Game.Tests;

public sealed class ArsenalGrenadeTests : GameTest
{
    /// <summary>
    /// On a mission the level picks the table entry counted from one: level 3 reads the third
    /// entry, 2, and level 1 the first, 1.
    /// </summary>
    [Theory]
    [InlineData("Mission", 3, 2)] // grenade table [1, 1, 2]
    [InlineData("Mission", 1, 1)]
    [InlineData("Survival", 0, 1)]
    public void EachCountedThrowThrowsOneGrenadeAndTheAmmunitionKeepsInStepWithTheGrenadeText(string mode, int level, int throws)
    {
        ProgressStore.Mode.Set(mode);
        ProgressStore.Level.Set(level);
        TestLevel rig = TestLevel.Build(grenades: [1, 1, 2]);
        // The grenade button as a level wires it: its press relay calls the throw gate.
        var gate = rig.GrenadeButton.AddComponent<IsTrue>();
        gate.touchButton = rig.GrenadeTouch;
        rig.GrenadeRelay.onPress.AddListener(gate.CanTrow);
        Templates.RegisterText("Blast", """{ "name": "Blast" }""");
        Templates.RegisterText("Hand Grenade", """
            { "name": "Hand Grenade", "components": [
              { "type": "SphereCollider", "Radius": 0.06 },
              { "type": "Rigidbody" },
              { "type": "ThrownGrenade", "fuseTime": 1, "explosionEffect": "template:Blast" } ] }
            """);
        var thrower = rig.GrenadeWeapon.SceneObject.AddComponent<GrenadeWeapon>();
        thrower.grenadeTemplate = Templates.Get("Hand Grenade");
        Step();
        Assert.Equal((throws.ToString(System.Globalization.CultureInfo.InvariantCulture), throws), (rig.GrenadesLeft.Content, rig.GrenadeWeapon.ammo));

        for (int press = 0; press < 3; press++)
        {
            Keys.Hold(KeyCode.G);
            StepSeconds(press == 0 ? 2f : 0.1f); // held, G throws once
            Keys.Release(KeyCode.G);
            // The wait outlasts the 1 s fuse, so this press's blast is already counted in the next
            // check.
            StepSeconds(1.2f);
            Assert.Equal(Math.Min(press + 1, throws), KitRig.EffectsShown("Blast"));
            Assert.Equal(rig.GrenadesLeft.Content, rig.GrenadeWeapon.ammo.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        // Three presses were made, yet this ends at the granted number.
        Assert.Equal(throws, rig.Manager.grenade);
        Assert.Equal(0, rig.GrenadeWeapon.ammo);
        Assert.False(rig.GrenadeTouch.Enabled); // none left: the button stays off
        Assert.Empty(LoggedErrors);
    }
}
