/*
 * Runs the Lightflicker component frame by frame and checks the light intensity it writes and the
 * warning it logs. The first test records 600 frames for three lamps with the same settings, then
 * judges each row of values alone and against its neighbour. The second gives the component no
 * Light to drive.
 */
namespace Deadwave.Game.Tests;

public sealed class LightflickerTests : GameTest
{
    [Fact]
    public void EachLampFlickersSmoothlyWithinItsRangeAndOutOfStepWithTheOthers()
    {
        var lamps = new List<Light>();
        for (int i = 0; i < 3; i++)
        {
            SceneObject lamp = Create("Lamp " + i, typeof(Light), typeof(Lightflicker));
            var flicker = lamp.GetComponent<Lightflicker>()!;
            flicker.minFlickerIntensity = 0.9f;
            flicker.maxFlickerIntensity = 1.9f;
            lamps.Add(lamp.GetComponent<Light>()!);
        }
        var seen = lamps.Select(_ => new List<float>()).ToArray();
        for (int frame = 0; frame < 600; frame++)
        {
            Step();
            for (int i = 0; i < lamps.Count; i++) seen[i].Add(lamps[i].Intensity);
        }

        foreach (List<float> row in seen)
        {
            Assert.All(row, v => Assert.InRange(v, 0.9f, 1.9f));
            // The allowed range is 1.0 wide; a lamp stuck near one value would pass the range
            // check but fail here.
            Assert.True(row.Max() - row.Min() > 0.3f, $"barely flickers: {row.Min():0.00}..{row.Max():0.00}");
            // Smooth: no jump between two frames of more than a few hundredths.
            Assert.True(row.Zip(row.Skip(1)).Max(p => MathF.Abs(p.First - p.Second)) < 0.05f);
        }
        Assert.NotEqual(seen[0], seen[1]);
        Assert.NotEqual(seen[1], seen[2]);
    }

    [Fact]
    public void ALampWithoutALightSaysSoOnce()
    {
        Create("Bare Post", typeof(Lightflicker));
        Step(5);
        // Five frames have run, so Single also proves that the warning is not repeated.
        Assert.Single(LogSink.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("no Light"));
    }
}
