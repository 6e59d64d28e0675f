/*
 * Checks that a line renderer owns its points. Neither a change to a copy made by Instantiate nor
 * a later change to the array handed to Positions may alter the points of the original line.
 */
namespace Deadwave.Engine.Tests;

public sealed class LineRendererTests : EngineTest
{
    [Fact]
    public void ACopyOfALineKeepsItsOwnPoints()
    {
        LineRenderer line = Create<LineRenderer>("Beam");
        line.SetPositions([Vector3.Zero, new Vector3(0f, 0f, 5f)]);
        LineRenderer copy = SceneObject.Instantiate(line);

        Assert.Equal(line.Positions, copy.Positions);
        copy.SetPosition(1, new Vector3(1f, 2f, 3f));
        Assert.Equal(new Vector3(0f, 0f, 5f), line.GetPosition(1));

        Vector3[] given = [Vector3.One, Vector3.UnitX];
        line.Positions = given;
        // Changes the caller's array after the assignment; the line must still hold the value it
        // was given.
        given[0] = Vector3.Zero;
        Assert.Equal(Vector3.One, line.GetPosition(0));
    }
}
