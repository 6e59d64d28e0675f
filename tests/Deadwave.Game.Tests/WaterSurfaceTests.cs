namespace Deadwave.Game.Tests;

public sealed class WaterSurfaceTests : GameTest
{
    [Fact]
    public void APlayerWhoFallsIntoTheWaterIsPutBackWhereTheyLastStoodDry()
    {
        // A 6 m pier at the height of the quay, the water 1.4 m below it and nothing under the water.
        KitRig kit = KitRig.Build(ground: false);
        KitRig.Box("Pier", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 6));
        var water = new SceneObject("Sea").AddComponent<WaterSurface>();
        water.surfaceHeight = -1.4f;
        Step(10);

        // Off the end of the pier.
        Keys.Hold(KeyCode.W);
        StepUntil(() => water.rescues > 0, 4f);
        Keys.Release(KeyCode.W);
        Vector3 back = kit.Player.Transform.Position;
        Assert.InRange(back.Z, 0f, 2.5f);
        Assert.Equal(0f, back.Y, 0.1f);
        StepSeconds(1f);
        // Standing on the pier again, not falling.
        Assert.True(kit.Capsule.IsGrounded);
        Assert.Equal(0f, kit.Player.Transform.Position.Y, 0.05f);
        Assert.Equal(1, water.rescues);
    }
}
