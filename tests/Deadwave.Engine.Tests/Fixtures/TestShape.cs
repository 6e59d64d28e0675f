/*
 * An asset with a single number, the type of Turret's model field.
 */
namespace Deadwave.Engine.Tests;

public sealed class TestShape : Asset
{
    public int Corners;
}
