namespace Deadwave.Engine;

public static class NavMesh
{
    internal static void Reset() { }
}
