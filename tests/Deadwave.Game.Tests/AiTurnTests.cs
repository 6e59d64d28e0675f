namespace Deadwave.Game.Tests;

public sealed class AiTurnTests : AiTest
{
    private static float YawTo(AI npc, Vector3 point)
    {
        Vector3 to = point - npc.Transform.Position;
        return MathF.Atan2(to.X, to.Z) * 180f / MathF.PI;
    }

    private static float YawError(AI npc, Vector3 point) => MathF.Abs(Mathf.DeltaAngle(npc.Transform.EulerAngles.Y, YawTo(npc, point)));

    [Fact]
    public void TurnsOneAfterAnotherEachFaceTheirPointAndEndWhenTheirTimeIsUp()
    {
        AI npc = AiArena.Npc("Walker", Vector3.Zero);
        Awake(npc);
        // Every turn is the same routine started over: each one turns fully, keeps the NPC standing and then ends.
        (Vector3 Point, float Seconds)[] turns = [(new Vector3(5f, 0f, 0.5f), 1f), (new Vector3(-4f, 0f, -3f), 1.5f), (new Vector3(0.5f, 0f, 6f), 0.5f)];
        foreach ((Vector3 point, float seconds) in turns)
        {
            npc.RotateTowards(point, 10f, seconds, attacking: false);
            Assert.True(npc.agent!.IsStopped);
            StepSeconds(seconds * 0.8f);
            Assert.True(npc.turning);
            Assert.InRange(YawError(npc, point), 0f, 2f);
            StepSeconds(seconds * 0.2f + 0.1f);
            Assert.False(npc.turning);
        }

        // A turn under way is replaced by a new one (not run beside it), and a cancelled turn ends at once.
        npc.RotateTowards(new Vector3(6f, 0f, 0.5f), 10f, 2f, attacking: false);
        Step(3);
        Vector3 last = new(-0.5f, 0f, -6f);
        npc.RotateTowards(last, 10f, 2f, attacking: false);
        StepSeconds(1f);
        Assert.InRange(YawError(npc, last), 0f, 2f);
        npc.cancelRotate = true;
        Step(2);
        Assert.False(npc.turning);
        Assert.False(npc.cancelRotate);
    }
}
