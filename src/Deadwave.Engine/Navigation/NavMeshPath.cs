using System.Numerics;

namespace Deadwave.Engine;

/// <summary>A computed path: its corners from start to end, smoothed by line of sight.</summary>
public sealed class NavMeshPath
{
    internal readonly List<Vector3> CornerList = [];

    public Vector3[] Corners => CornerList.ToArray();

    public NavMeshPathStatus Status { get; internal set; } = NavMeshPathStatus.PathInvalid;

    /// <summary>Length along the corners.</summary>
    public float Length
    {
        get
        {
            float length = 0f;
            for (int i = 1; i < CornerList.Count; i++) length += Vector3.Distance(CornerList[i - 1], CornerList[i]);
            return length;
        }
    }

    public void ClearCorners()
    {
        CornerList.Clear();
        Status = NavMeshPathStatus.PathInvalid;
    }
}
