using static Deadwave.EndToEnd.Tests.ScreenshotChecks;

namespace Deadwave.EndToEnd.Tests;

/// <summary>
/// The five later arenas in the real window under Xvfb, two seconds into their first level: each draws a picture,
/// and no two look alike — their pictures shrunk to 16 × 9 blocks differ clearly, block by block.
/// </summary>
public sealed class ArenaLookWindowTests : EngineTest
{
    private static readonly (string Scene, string[] Args)[] Arenas =
    [
        ("Downtown", ["--mode", "Mission", "--level", "6"]),
        ("Harbour", ["--mode", "Mission", "--level", "11"]),
        ("Hospital", ["--mode", "Mission", "--level", "16"]),
        ("Base", ["--mode", "Mission", "--level", "21"]),
        ("Survival", ["--mode", "Survival"]),
    ];

    [ToolFact(SystemTool.Xvfb)]
    public void EachArenaDrawsAPictureOfItsOwn()
    {
        var thumbs = new Dictionary<string, float[]>();
        foreach ((string scene, string[] args) in Arenas)
        {
            WindowRun.Result run = WindowRun.Screenshot(scene, 1280, 720, 120, args);
            PngImage shot = PngImage.Load(run.Screenshot);
            AssertNotBlank(shot);
            thumbs[scene] = Thumbnail(shot);
        }
        foreach (string a in thumbs.Keys)
        foreach (string b in thumbs.Keys.Where(b => string.CompareOrdinal(a, b) < 0))
        {
            float difference = thumbs[a].Zip(thumbs[b], (x, y) => MathF.Abs(x - y)).Average();
            Assert.True(difference > 0.025f, $"{a} and {b} look alike: their 16 × 9 pictures differ by {difference:0.000} on average.");
        }
    }

    /// <summary>The mean red, green and blue of each of 16 × 9 blocks of the picture.</summary>
    private static float[] Thumbnail(PngImage shot)
    {
        var cells = new float[16 * 9 * 3];
        int bw = shot.Width / 16, bh = shot.Height / 9;
        for (int cy = 0; cy < 9; cy++)
        for (int cx = 0; cx < 16; cx++)
        {
            float r = 0, g = 0, b = 0;
            int n = 0;
            for (int y = cy * bh; y < (cy + 1) * bh; y += 2)
            for (int x = cx * bw; x < (cx + 1) * bw; x += 2)
            {
                Color c = shot[x, y];
                r += c.R; g += c.G; b += c.B;
                n++;
            }
            int i = (cy * 16 + cx) * 3;
            (cells[i], cells[i + 1], cells[i + 2]) = (r / n, g / n, b / n);
        }
        return cells;
    }
}
