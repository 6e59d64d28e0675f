using Deadwave.Game;

namespace Deadwave.EndToEnd.Tests;

/// <summary>
/// The arena's mission zombies as the level sends them: a mission is won only by killing every one, so none may
/// end up standing somewhere for good, whatever the player does.
/// </summary>
public sealed class ArenaZombieTests : EngineTest
{
    public ArenaZombieTests()
    {
        GameAssembly.Register();
        ServiceDatabase.UseInMemory();
    }

    private static string Where(IEnumerable<AI> zombies, Vector3 player) => string.Join("; ", zombies.Select(z =>
        $"{z.SceneObject.Name} {Vector3.Distance(z.Transform.Position, player):0} m away, hunting {z.huntPlayer}, target {z.target?.Name ?? "none"}"));

    [Theory]
    [InlineData(1, 4)] // walkers
    [InlineData(4, 7)] // walkers and runners
    public void ZombiesThatBitThePlayerFollowItToTheFarSideOfTheLevel(int level, int firstWave)
    {
        ProgressStore.Mode.Set("Mission");
        ProgressStore.Level.Set(level);
        // A player who has read the first level's tutorial: the first wave comes at once.
        ProgressStore.NextLevel1.Set("Click");
        ProgressStore.NextLevel2.Set("Click");
        SceneManager.LoadNow("Outskirts");
        PlayerAvatar avatar = GameManager.instance!.playerAvatar!;
        avatar.hitPoints = 100000f; // it stands and takes every bite

        // The first wave comes to the crossroads and crowds round the player; those in front bite.
        AI[] zombies = [];
        StepUntil(() =>
        {
            zombies = SceneObject.FindObjectsOfType<AI>();
            return zombies.Length == firstWave && zombies.All(z => Vector3.Distance(z.Transform.Position, avatar.Transform.Position) < 4f) &&
                   zombies.Count(z => !z.huntPlayer) >= 2;
        }, 90f);

        // The player runs off to the west gate, far out of every zombie's range and sight.
        Vector3 gate = new(-40f, 0f, 0f);
        avatar.Transform.Position = gate;
        Assert.All(zombies, z => Assert.True(Vector3.Distance(z.Transform.Position, gate) > z.attackRangeAmt));
        try
        {
            StepUntil(() => zombies.All(z => Vector3.Distance(z.Transform.Position, avatar.Transform.Position) < 3f), 60f);
        }
        catch (TimeoutException)
        {
            Assert.Fail("Not every zombie came after the player: " + Where(zombies, avatar.Transform.Position));
        }
        Assert.Equal(0, GameManager.instance.x);
        Assert.Empty(LoggedErrors);
    }
}
