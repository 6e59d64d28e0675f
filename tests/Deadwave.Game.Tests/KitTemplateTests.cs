/*
 * Loads a level scene as data, with the player taken from the "Kit Player" template, and plays one
 * shot with three different guns. Progress keys are stored first, then the scene is loaded and one
 * step lets its components start. The test reaches the inventory through the GameManager, whose
 * references are scene paths, so a renamed object in the template's hierarchy breaks the wiring
 * and the test with it. The crate ahead then measures the damage.
 */
namespace Deadwave.Game.Tests;

public sealed class KitTemplateTests : GameTest
{
    // The kit player placed in a level scene, wired to the game manager by paths.
    private const string Level = """
        {
          "objects": [
            { "name": "Ground", "position": [0, -0.5, 0], "components": [ { "type": "BoxCollider", "Size": [40, 1, 40] } ] },
            { "template": "Impact Effects" },
            { "name": "Crate", "position": [0, 1.65, 6], "components": [
              { "type": "BoxCollider", "Size": [2, 2, 1] }, { "type": "BreakableObjectReceiver", "hitPoints": 1000 } ] },
            { "template": "Kit Player", "name": "Player" },
            { "name": "Level 1", "active": false },
            { "name": "GameManager", "components": [
              { "type": "GameManager", "levels": ["/Level 1"], "ZombieInLevels": [10], "Grenade": [1],
                "playerAvatar": "/Player", "Playerobject": "/Player", "cameraContol": "/Player/KestrelControl",
                "GrenadeBehaviour": "/Player/KestrelControl/Weapons/Grenade" } ] }
          ]
        }
        """;

    [Theory]
    [InlineData(4, "MP5", 18f)]
    [InlineData(15, "ScarL", 45f)]
    [InlineData(3, "Shotgun", 8 * 14f)]
    public void TheKitPlayerTemplatePlaysWithTheDesignValues(int slot, string gun, float damage)
    {
        // These keys must be set before the scene loads, since the inventory reads them when it
        // starts.
        ProgressStore.Mode.Set("Mission");
        ProgressStore.Level.Set(1);
        ProgressStore.Weapons.Set(ProgressStore.WeaponsAssault);
        ProgressStore.Weapon.Set(slot);
        LoadSceneFromString(Level, "Kit Level");
        Step();

        GameManager manager = GameManager.instance!;
        PlayerArsenal arsenal = manager.cameraContol!.weaponObj!.GetComponentInChildren<PlayerArsenal>()!;
        Assert.Equal(gun, arsenal.currentWeapon!.SceneObject.Name);
        Assert.Equal(1, manager.GrenadeBehaviour!.ammo);
        // The weapon's owner must be the very object the manager's path resolved to, not merely an
        // equal one.
        Assert.Same(manager.Playerobject, arsenal.currentWeapon.playerObj);
        Assert.Equal(GameLayers.PlayerLean, manager.playerAvatar!.GetComponent<PlayerMotor>()!.leanCollider!.SceneObject.Layer);
        // The chosen gun, the free MP5 and the knife; the crossbow is picked up.
        Assert.Equal(new[] { gun, "MP5", "Knife" }.Distinct().Order(), arsenal.weapons.Where(w => w.owned).Select(w => w.SceneObject.Name).Order());

        // Spread or not, the crate 6 m ahead takes every pellet of one shot.
        Keys.Tap(KeyCode.Mouse0);
        Step();
        var crate = SceneObject.Find("Crate")!.GetComponent<BreakableObjectReceiver>()!;
        // The shotgun fires 8 pellets of 14, so 1000 - 112 leaves 888; the MP5 leaves 982. A
        // pellet that misses the 2 m wide crate shows up here as missing damage.
        Assert.Equal(1000f - damage, crate.hitPoints, 3);
        Assert.True(arsenal.currentWeapon.Transform.Find("Model")!.GetComponent<WeaponSway>()!.Kick > 0f); // the view model kicked
        Assert.NotEmpty(SceneObject.FindObjectsOfType<ProceduralEffect>()); // dust where the shot hit
        Assert.Equal(1, Plays(gun.ToLowerInvariant() + "_shot"));
        Assert.True(App.CursorLocked);
        Assert.Empty(LoggedErrors);
    }
}
