/*
 * Runs a Spawner for just over twelve seconds at thirty frames per second, with and without a copy
 * at the start, then counts the copies of its inactive template and checks that they stand
 * unrotated and without a parent.
 */
namespace Deadwave.Game.Tests;

public sealed class SpawnerTests : GameTest
{
    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 3)]
    public void SpawnsEverySixSecondsWhileCirclingAtThirtyFramesPerSecond(bool spawnOnStart, int copies)
    {
        FrameTime = 1f / 30f;
        var template = new SceneObject("Walker");
        template.SetActive(false);
        var spawner = Create<Spawner>("Spawner");
        spawner.templateToSpawn = template;
        spawner.spawnOnStart = spawnOnStart;
        spawner.Transform.Position = new Vector3(3f, 0f, 0f);

        Step(); // Start
        Step(30);
        float heading = spawner.Transform.EulerAngles.Y;
        // 335 more frames make 366 in all, or 12.2 seconds: past the spawns at 6 and 12 seconds,
        // and well short of one at 18.
        Step(12 * 30 - 30 + 5);

        SceneObject[] made = Runtime.ActiveScene.AllObjects().Where(o => o.Name == "Walker" && o != template).ToArray();
        Assert.Equal(copies, made.Length);
        Assert.All(made, o => Assert.Equal(Quaternion.Identity, o.Transform.Rotation));
        Assert.All(made, o => Assert.Null(o.Transform.Parent));
        Assert.Equal(155f, heading, 0.01f); // 31 frames of 5 degrees: 150 degrees per second
    }
}
