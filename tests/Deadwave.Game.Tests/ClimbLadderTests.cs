namespace Deadwave.Game.Tests;

public sealed class ClimbLadderTests : GameTest
{
    /// <summary>A 4 m block 3 m ahead of the player, and a ladder up its near face.</summary>
    private static (KitRig kit, ClimbLadder ladder) Build()
    {
        KitRig kit = KitRig.Build();
        KitRig.Box("Shop", new Vector3(0, 2f, 6f), new Vector3(6, 4, 6));
        var ladder = new SceneObject("Ladder");
        ladder.Transform.Position = new Vector3(0, 0, 3f);
        ladder.AddComponent<ClimbLadder>().height = 4f;
        return (kit, ladder.GetComponent<ClimbLadder>()!);
    }

    [Fact]
    public void WalkingIntoTheLadderClimbsItOntoTheRoof()
    {
        (KitRig kit, ClimbLadder ladder) = Build();
        Step(10);
        Keys.Hold(KeyCode.W);
        StepUntil(() => ladder.climbing, 3f);
        StepUntil(() => !ladder.climbing, 4f);
        Keys.Release(KeyCode.W);
        StepSeconds(0.5f);
        // On the roof, past the edge, and standing there.
        Assert.Equal(4f, kit.Player.Transform.Position.Y, 0.1f);
        Assert.True(kit.Player.Transform.Position.Z > 3.2f);
        Assert.True(kit.Capsule.IsGrounded);
    }

    [Fact]
    public void StandingAtTheFootOrWalkingBesideItClimbsNothing()
    {
        (KitRig kit, ClimbLadder ladder) = Build();
        Step(10);
        // At the foot without the forward key: the player stays on the ground.
        kit.Player.Transform.Position = new Vector3(0, 0, 2.5f);
        StepSeconds(1f);
        Assert.Equal(0f, kit.Player.Transform.Position.Y, 0.05f);
        // Against the wall 2 m to the side of the ladder, pressing forward: no climb.
        kit.Player.Transform.Position = new Vector3(2f, 0, 2.5f);
        Keys.Hold(KeyCode.W);
        StepSeconds(2f);
        Assert.False(ladder.climbing);
        Assert.Equal(0f, kit.Player.Transform.Position.Y, 0.05f);
    }
}
