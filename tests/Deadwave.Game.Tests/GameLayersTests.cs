namespace Deadwave.Game.Tests;

public sealed class GameLayersTests
{
    private static int[] LayersOf(int mask) => Enumerable.Range(0, 32).Where(new LayerMask(mask).Contains).ToArray();

    [Fact]
    public void TheMasksHoldExactlyTheirLayers()
    {
        // NPC sight and shots: the level, cover, the player's body, NPC bodies and the lean collider (mask 1059841).
        Assert.Equal([0, 10, 11, 13, 20], LayersOf(GameLayers.NpcSightMask));
        Assert.Equal(1059841, LayerMask.Of(0, 10, 11, 13, 20).Value);
        Assert.Equal([13], LayersOf(GameLayers.NpcMask));
        Assert.Equal([11, 20], LayersOf(GameLayers.PlayerMask));
        // The player's shots: everything but "Ignore Raycast" and the player's own colliders.
        Assert.Equal(Enumerable.Range(0, 32).Except([2, 11, 20]), LayersOf(GameLayers.PlayerShotMask));
    }
}
