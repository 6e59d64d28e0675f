namespace Deadwave.Game;

/// <summary>
/// The game's physics layers and the masks made of them, named once. Scene and template files give layers by
/// number ("layer": 13); these are the numbers they use.
/// <list type="bullet">
/// <item><see cref="Level"/> (0): level geometry and props; the navigation mesh is baked from it.</item>
/// <item><see cref="IgnoreRaycast"/> (2): effects and pickups that no ray should meet.</item>
/// <item><see cref="SightBlocker"/> (10): cover that is not level geometry; it blocks NPC sight and shots.</item>
/// <item><see cref="PlayerBody"/> (11) and <see cref="PlayerLean"/> (20): the player's capsule and its lean collider.</item>
/// <item><see cref="Npc"/> (13): NPC bodies and their hit boxes.</item>
/// </list>
/// </summary>
public static class GameLayers
{
    public const int Level = LayerMask.DefaultLayer;
    public const int IgnoreRaycast = LayerMask.IgnoreRaycastLayer;
    public const int SightBlocker = 10;
    public const int PlayerBody = 11;
    public const int Npc = 13;
    public const int PlayerLean = 20;

    /// <summary>NPC bodies.</summary>
    public const int NpcMask = 1 << Npc;

    /// <summary>Both of the player's colliders.</summary>
    public const int PlayerMask = (1 << PlayerBody) | (1 << PlayerLean);

    /// <summary>What NPC sight and NPC shots test: the level, cover, the player's colliders and NPC bodies.</summary>
    public const int NpcSightMask = (1 << Level) | (1 << SightBlocker) | PlayerMask | NpcMask;

    /// <summary>What the player's shots and projectiles meet: every layer but "Ignore Raycast" and the player's own colliders.</summary>
    public const int PlayerShotMask = Physics.DefaultRaycastLayers & ~PlayerMask;

    /// <summary>The mask of one layer.</summary>
    public static int Mask(int layer) => 1 << layer;

    /// <summary>Whether a layer holds one of the player's colliders.</summary>
    public static bool IsPlayer(int layer) => layer is PlayerBody or PlayerLean;
}
