namespace Deadwave.Engine.Tests;

/// <summary>A plain struct with a reference inside (copied on assignment, so set again once resolved).</summary>
public struct GridCell
{
    public int x;
    public int y;
    public Transform? marker;
}
