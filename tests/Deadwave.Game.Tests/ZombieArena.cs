namespace Deadwave.Game.Tests;

/// <summary>
/// A small arena written as scene text, the way a level scene places zombies: a 60 × 60 m floor (baked into
/// the navigation grid when the scene opens), the impact effects, the kit player standing at the origin and
/// looking along +Z, the NPC roster, a mission level with a target of ten kills, and the zombie entries given.
/// </summary>
public static class ZombieArena
{
    public const float PlayerEye = 1.65f;

    /// <summary>The scene text with <paramref name="objects"/> (scene-file object entries) added at the end.</summary>
    public static string Scene(params string[] objects) => $$"""
        {
          "objects": [
            { "name": "Ground", "position": [0, -0.5, 0], "components": [ { "type": "BoxCollider", "Size": [60, 1, 60] } ] },
            { "template": "Impact Effects" },
            { "template": "Kit Player", "name": "Player" },
            { "name": "NPC Manager", "components": [ { "type": "NpcRoster" } ] },
            { "name": "Level 1", "active": false },
            { "name": "GameManager", "components": [
              { "type": "GameManager", "levels": ["/Level 1"], "ZombieInLevels": [10], "Grenade": [1],
                "playerAvatar": "/Player", "Playerobject": "/Player", "cameraContol": "/Player/KestrelControl",
                "GrenadeBehaviour": "/Player/KestrelControl/Weapons/Grenade" } ] }{{(objects.Length > 0 ? "," : "")}}
            {{string.Join(",\n", objects)}}
          ]
        }
        """;

    /// <summary>A zombie template placed by name, facing <paramref name="yaw"/> degrees.</summary>
    public static string Zombie(string kind, string name, float x, float z, float yaw = 180f) =>
        $$"""{ "template": "Zombie {{kind}}", "name": "{{name}}", "position": [{{F(x)}}, 0, {{F(z)}}], "rotation": [0, {{F(yaw)}}, 0] }""";

    private static string F(float v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
