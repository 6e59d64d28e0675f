using Deadwave.Game;

namespace Deadwave.EndToEnd.Tests;

/// <summary>
/// Survival's crowd through the real arena headless: a player who never fights (kept alive here) does not let the
/// living crowd grow past its cap, and the gates send more as soon as some fall.
/// </summary>
public sealed class SurvivalCrowdTests : EngineTest
{
    /// <summary>The most hunters alive at once in Survival: ten from each of the four gates.</summary>
    private const int Cap = 40;

    public SurvivalCrowdTests()
    {
        GameAssembly.Register();
        ServiceDatabase.UseInMemory();
    }

    private static CharacterDamage[] Living() => [.. SceneObject.FindObjectsOfType<CharacterDamage>().Where(z => z.hitPoints > 0f)];

    [Fact]
    public void APlayerWhoHidesDoesNotLetTheLivingCrowdGrowPastItsCap()
    {
        ProgressStore.Mode.Set(ProgressStore.ModeSurvival);
        ProgressStore.NextLevel1.Set(ProgressStore.Click);
        ProgressStore.NextLevel2.Set(ProgressStore.Click);
        SceneManager.LoadNow("Outskirts");
        Step(2);
        PlayerAvatar player = SceneObject.FindObjectOfType<PlayerAvatar>()!;
        FrameTime = 0.1f;

        // Eight minutes: without a cap the gates would have sent well over a hundred hunters by then. The crowd
        // reaches the cap and never passes it (a hunter may fall to the arena's own mines and barrels meanwhile).
        int most = 0;
        for (float t = 0f; t < 480f; t += FrameTime)
        {
            player.hitPoints = player.maximumHitPoints;
            Step();
            most = Math.Max(most, Living().Length);
        }
        Assert.False(player.isDead);
        Assert.InRange(most, Cap - 2, Cap);

        // Some fall: the gates fill the crowd up to its cap again.
        int before = Living().Length;
        foreach (CharacterDamage zombie in Living().Take(12))
            zombie.ApplyDamage(10000f, Vector3.UnitZ, Vector3.Zero, null, isPlayer: true, isExplosion: false);
        Assert.Equal(before - 12, Living().Length);
        for (float t = 0f; t < 60f; t += FrameTime)
        {
            player.hitPoints = player.maximumHitPoints;
            Step();
            Assert.True(Living().Length <= Cap);
        }
        Assert.InRange(Living().Length, Cap - 2, Cap);
        Assert.Empty(LoggedErrors);
    }
}
