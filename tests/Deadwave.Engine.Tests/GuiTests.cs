/*
 * Checks the draw commands that OnGUI callbacks record during a frame. Pointer changes the shared
 * matrix and colour and does not put them back, and Label draws after it with neither set. Reading
 * both commands shows that the rotation is right and that each component starts from a clean GUI
 * state.
 */
namespace Deadwave.Engine.Tests;

public sealed class GuiTests : EngineTest
{
    private sealed class Pointer : Behaviour
    {
        public readonly Texture Arrow = new(4, 4, "arrow");

        protected override void OnGUI()
        {
            Gui.RotateAroundPivot(90f, new Vector2(100f, 100f));
            Gui.Color = Color.Red;
            Gui.DrawTexture(new Rect(90f, 40f, 20f, 35f), Arrow);
        }
    }

    private sealed class Label : Behaviour
    {
        protected override void OnGUI() => Gui.Label(new Rect(10f, 690f, 100f, 20f), "Ammo: 7");
    }

    [Fact]
    public void RotationAboutAPivotTurnsClockwiseAndDoesNotLeakIntoOtherComponents()
    {
        Create<Pointer>();
        Create<Label>();
        Step();
        // Pointer was created first, so its command is at index 0 and the label's at index 1.
        Assert.Equal(2, Gui.Commands.Count);
        GuiCommand arrow = Gui.Commands[0];
        Assert.Equal(Color.Red, arrow.Color);
        // The arrow's tip (100, 40) stands above the pivot; a quarter turn clockwise puts it to the right.
        Vector2 tip = Gui.Apply(arrow.Matrix, new Vector2(100f, 40f));
        // Seen from the pivot (100, 100) the tip is at (0, -60); the quarter turn makes that (60,
        // 0), so it lands at (160, 100).
        Assert.Equal(160f, tip.X, 3);
        Assert.Equal(100f, tip.Y, 3);

        GuiCommand label = Gui.Commands[1];
        Assert.Equal("Ammo: 7", label.Text);
        Assert.Equal(System.Numerics.Matrix3x2.Identity, label.Matrix);
        Assert.Equal(Color.White, label.Color);

        Step();
        Assert.Equal(2, Gui.Commands.Count); // recorded afresh every frame
    }
}
