namespace Deadwave.Engine.Tests;

/// <summary>
/// What the source saw between two polls (held now, pressed, released) against what the game reads in the
/// frames after: no press or release is lost, and a key changes at most once a frame.
/// </summary>
public sealed class InputChangeTests : EngineTest
{
    /// <summary>Reports one prepared poll per frame: "h" held now, "p" went down, "r" went up ("-" nothing).</summary>
    private sealed class ReportedPolls(string[] polls) : IInputSource
    {
        private int next;

        public void Poll(InputFrame frame)
        {
            string poll = next < polls.Length ? polls[next] : "-";
            next++;
            if (poll.Contains('h')) frame.Held.Add(KeyCode.Space);
            if (poll.Contains('p')) frame.Pressed.Add(KeyCode.Space);
            if (poll.Contains('r')) frame.Released.Add(KeyCode.Space);
        }
    }

    /// <summary>Each frame read as "D" (went down), "H" (held), "U" (went up), "-" (nothing), joined by spaces.</summary>
    [Theory]
    [InlineData("h h -", "DH H U")] // an ordinary press: held states alone
    [InlineData("pr - -", "DH U -")] // down and up between two frames
    [InlineData("h hpr h -", "DH U DH U")] // let go and pressed again between two frames
    [InlineData("pr pr - -", "DH U DH U")] // two quick taps in two frames
    [InlineData("hp h r -", "DH H U -")] // a press the source reports both ways
    public void EveryReportedChangeIsSeenOnceAFrame(string polls, string expected)
    {
        Input.Source = new ReportedPolls(polls.Split(' '));
        var seen = new List<string>();
        for (int i = 0; i < expected.Split(' ').Length; i++)
        {
            Step();
            string frame = (Input.GetKeyDown(KeyCode.Space) ? "D" : "") + (Input.GetKey(KeyCode.Space) ? "H" : "") + (Input.GetKeyUp(KeyCode.Space) ? "U" : "");
            seen.Add(frame.Length > 0 ? frame : "-");
        }
        Assert.Equal(expected, string.Join(' ', seen));
    }

    [Fact]
    public void AScriptedQuickTapPressesTheBoundButtonForOneFrame()
    {
        Keys.QuickTap(KeyCode.Space);
        Step();
        Assert.True(Input.GetButtonDown("Jump"));
        Step();
        Assert.True(Input.GetButtonUp("Jump"));
        Assert.False(Input.GetButton("Jump"));
    }
}
