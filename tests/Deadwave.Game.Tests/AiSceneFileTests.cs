/*
 * Loads a complete scene from JSON text and checks that zombie kinds differ by their template data
 * alone. Zombie builds the text of one template, the test registers five of them, and the Arena
 * text places four by name and gives the fifth to a spawner. After 1.5 s of play the test reads
 * the resulting components, then kills one zombie to follow damage from head zone to score. The
 * clip and the templates are registered first, because the JSON refers to them by name.
 */
namespace Deadwave.Game.Tests;

public sealed class AiSceneFileTests : GameTest
{
    /// <summary>A zombie template as a file writes it; the kinds differ only in the field values passed in.</summary>
    private static string Zombie(string name, string brain, string attack, string health) => $$"""
        {
          "name": "{{name}}", "layer": 13,
          "components": [
            { "type": "NavMeshAgent", "Radius": 0.4 },
            { "type": "Animator" },
            { "type": "AI", "factionNum": 2, {{brain}} },
            { "type": "NPCAttack", {{attack}} },
            { "type": "CharacterDamage", {{health}},
              "onDie": [ { "target": "./", "component": "CharacterDamage", "method": "DieWithAnimation" } ] },
            { "type": "CapsuleCollider", "Height": 1.8, "Radius": 0.3, "Center": [0, 0.9, 0] }
          ],
          "children": [
            { "name": "Head", "layer": 13, "position": [0, 1.6, 0], "components": [
              { "type": "SphereCollider", "Radius": 0.15 },
              { "type": "HitZone", "damageMultiplier": 3, "headShotSound": "clip:test-headshot" } ] },
            { "name": "Health Bar", "components": [ { "type": "Slider" } ] }
          ]
        }
        """;

    /// <summary>
    /// A leading slash refers to an object of the scene by path, "./" to the object itself and
    /// "template:" to a registered template. The Walker entry names the AI component again only to
    /// add the scene's route to the brain from its template; the other zombies placed here get no
    /// route.
    /// </summary>
    private const string Arena = """
        {
          "objects": [
            { "name": "Ground", "position": [0, -0.5, 0], "components": [ { "type": "BoxCollider", "Size": [60, 1, 60] } ] },
            { "name": "NPC Manager", "components": [ { "type": "NpcRoster" } ] },
            { "name": "Player", "layer": 11, "position": [0, 0, 20], "components": [
              { "type": "PlayerAvatar" },
              { "type": "CharacterController", "Height": 2, "Radius": 0.4, "Center": [0, 1, 0] },
              { "type": "PlayerMotor", "capsule": "./" } ] },
            { "name": "GameManager", "components": [ { "type": "GameManager", "playerAvatar": "/Player", "Playerobject": "/Player" } ] },
            { "name": "Route", "components": [ { "type": "WaypointRoute" } ], "children": [
              { "name": "A", "position": [-10, 0, -10] }, { "name": "B", "position": [10, 0, -10] } ] },
            { "template": "Zombie Walker", "name": "Walker", "position": [-5, 0, 0], "rotation": [0, 180, 0],
              "components": [ { "type": "AI", "waypointRoute": "/Route" } ] },
            { "template": "Zombie Runner", "name": "Runner", "position": [0, 0, -5], "rotation": [0, 180, 0] },
            { "template": "Zombie Brute", "name": "Brute", "position": [5, 0, 0], "rotation": [0, 180, 0] },
            { "template": "Zombie Spitter", "name": "Spitter", "position": [10, 0, 0], "rotation": [0, 180, 0] },
            { "name": "Hunter Spawner", "position": [-20, 0, -20], "components": [
              { "type": "NpcSpawnPoint", "npcTemplate": "template:Zombie Hunter", "huntPlayer": true, "spawnCount": 1 } ] }
          ]
        }
        """;

    [Fact]
    public void EveryZombieKindIsConfiguredByItsTemplateAlone()
    {
        Assets.Register("clip", "test-headshot", () => Clip("test-headshot"));
        // The arguments are bare JSON members, spliced in behind a comma and before a closing
        // brace or another comma. An empty fragment or a trailing comma would make the template
        // invalid JSON.
        RegisterTemplate("Zombie Walker", Zombie("Zombie Walker", "\"walkSpeed\": 1, \"runSpeed\": 3.5, \"shootRange\": 1.8",
            "\"isMeleeAttack\": true", "\"hitPoints\": 100, \"Coins\": 10"));
        RegisterTemplate("Zombie Runner", Zombie("Zombie Runner", "\"walkSpeed\": 1.5, \"runSpeed\": 6, \"shootRange\": 1.8",
            "\"isMeleeAttack\": true", "\"hitPoints\": 70, \"Coins\": 15"));
        RegisterTemplate("Zombie Brute", Zombie("Zombie Brute", "\"walkSpeed\": 0.8, \"runSpeed\": 3, \"shootRange\": 2.2",
            "\"isMeleeAttack\": true", "\"hitPoints\": 300, \"Coins\": 40"));
        // The only kind without isMeleeAttack: it sets burst, rate and inaccuracy instead, and a
        // range of 14 against about 2 for the others.
        RegisterTemplate("Zombie Spitter", Zombie("Zombie Spitter", "\"walkSpeed\": 1, \"runSpeed\": 3, \"shootRange\": 14",
            "\"burstShots\": 3, \"fireRate\": 0.4, \"inaccuracy\": 0.8", "\"hitPoints\": 90, \"Coins\": 25"));
        // walkSpeed is left out here, so the hunter keeps the component's default.
        RegisterTemplate("Zombie Hunter", Zombie("Zombie Hunter", "\"runSpeed\": 6.5, \"shootRange\": 1.8",
            "\"isMeleeAttack\": true", "\"hitPoints\": 120, \"Coins\": 30"));

        LoadSceneFromString(Arena, "Zombie Kinds");
        // The time covers the placed zombies' start as well as the spawner creating its hunter,
        // both of which are read below.
        StepSeconds(1.5f);

        AI Brain(string name) => SceneObject.Find(name)!.GetComponent<AI>()!;
        // Each value belongs to one kind only, so a template leaking into another or a field left
        // at its default would show up.
        Assert.Equal(300f, Brain("Brute").CharacterDamageComponent!.hitPoints);
        Assert.Equal(3, Brain("Spitter").NPCAttackComponent!.burstShots);
        Assert.Equal(0.8f, Brain("Spitter").NPCAttackComponent!.inaccuracy);
        Assert.Equal(14f, Brain("Spitter").shootRange);
        Assert.Equal(6f, Brain("Runner").runSpeed);
        Assert.All(new[] { "Walker", "Runner", "Brute", "Spitter" }, n => Assert.True(Brain(n).spawnTime > 0f, n));
        // Proves that the route given in the scene entry reached the templated brain.
        Assert.NotNull(Brain("Walker").curWayPoint);

        NpcSpawnPoint spawner = SceneObject.Find("Hunter Spawner")!.GetComponent<NpcSpawnPoint>()!;
        AI hunter = Assert.Single(spawner.NPCs);
        // The 2048 comes from the spawner's huntPlayer flag, as the template sets no attackRange;
        // the run speed of 6.5 shows that the template's own values survive.
        Assert.Equal(2048f, hunter.attackRange);
        Assert.Equal(6.5f, hunter.runSpeed);
        Assert.Same(SceneObject.Find("Player")!.Transform, hunter.target);

        // A killing head shot from close: the zone relays it tripled and the zombie's own binding runs its death.
        AI walker = Brain("Walker");
        HitZone head = walker.Transform.Find("Head")!.GetComponent<HitZone>()!;
        Transform player = SceneObject.Find("Player")!.Transform;
        // The head multiplies 40 by 3 to 120, which exceeds the Walker's 100 hit points. Without
        // the multiplier it would keep 60 and live, so the death flag proves the relay. The 10
        // coins are the Walker's own Coins value.
        head.ApplyDamage(40f, Vector3.UnitZ, walker.Transform.Position + new Vector3(0f, 0f, 5f), player, true, false);
        Assert.True(walker.AnimatorComponent!.GetBool("death"));
        Assert.Equal(10, ScoreScript.coins);
        Assert.Equal(1, Plays("test-headshot"));

        // Checked last, so that it covers loading, spawning and the death alike.
        Assert.DoesNotContain(LogSink.Entries, e => e.Level >= LogLevel.Warning);
    }
}
