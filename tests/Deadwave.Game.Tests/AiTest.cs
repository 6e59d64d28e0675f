namespace Deadwave.Game.Tests;

/// <summary>Base of the NPC tests: an <see cref="AiArena"/> and small helpers for stepping NPCs through their life.</summary>
public abstract class AiTest : GameTest
{
    protected AiArena Arena { get; }

    protected AiTest(Vector3? playerFoot = null) => Arena = AiArena.Build(playerFoot);

    /// <summary>Steps until the NPC's spawn routine has placed it (0.1 s after it appeared).</summary>
    protected void StepUntilSpawned(AI npc) => StepUntil(() => npc.spawnTime > 0f, 5f);

    /// <summary>Steps until the NPC's senses work (1 s after it was placed), then stops its routines so a test can drive it.</summary>
    protected void Awake(AI npc)
    {
        StepUntilSpawned(npc);
        StepUntil(() => Time.time > npc.spawnTime + 1.05f, 5f);
        npc.StopAllRoutines();
    }

    protected static int AnimState(AI npc) => npc.AnimatorComponent!.GetInteger("AnimState");

    /// <summary>Runs frames while keeping the player at a fixed offset from the NPC.</summary>
    protected void StepKeepingPlayerAt(AI npc, Vector3 offset, float seconds)
    {
        int frames = (int)Math.Round(seconds / FrameTime);
        for (int i = 0; i < frames; i++)
        {
            Arena.Player.Position = npc.Transform.Position + offset;
            Step();
        }
    }
}
