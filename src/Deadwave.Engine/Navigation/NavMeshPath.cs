using System.Numerics;

namespace Deadwave.Engine;

/// <summary>A computed path: its corners from start to end, smoothed by line of sight.</summary>
public sealed class NavMeshPath
{
    // The corners are CornerBuffer[0 .. CornerCount); the buffer is reused by the next path.
    internal Vector3[] CornerBuffer = new Vector3[8];
    internal int CornerCount;

    public Vector3[] Corners => CornerBuffer.AsSpan(0, CornerCount).ToArray();

    public NavMeshPathStatus Status { get; internal set; } = NavMeshPathStatus.PathInvalid;

    /// <summary>Length along the corners.</summary>
    public float Length
    {
        get
        {
            float length = 0f;
            for (int i = 1; i < CornerCount; i++) length += Vector3.Distance(CornerBuffer[i - 1], CornerBuffer[i]);
            return length;
        }
    }

    public void ClearCorners()
    {
        CornerCount = 0;
        Status = NavMeshPathStatus.PathInvalid;
    }
}
