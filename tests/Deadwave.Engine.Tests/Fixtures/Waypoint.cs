namespace Deadwave.Engine.Tests;

/// <summary>Plain data with a reference inside, as lists of records in scene files hold.</summary>
public sealed class Waypoint
{
    public string name = "";
    public float wait;
    public Transform? point;
}
