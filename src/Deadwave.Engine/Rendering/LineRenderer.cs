using System.Numerics;

namespace Deadwave.Engine;

/// <summary>A strip through world points, wide <see cref="StartWidth"/> at the first and <see cref="EndWidth"/> at the last.</summary>
public sealed class LineRenderer : Renderer
{
    private Vector3[] positions = [];

    public float StartWidth = 0.1f;
    public float EndWidth = 0.1f;
    public Color StartColor = Color.White;
    public Color EndColor = Color.White;

    /// <summary>Points are in world space (false: in the object's own space).</summary>
    public bool UseWorldSpace = true;

    [Transient]
    public int PositionCount
    {
        get => positions.Length;
        set => Array.Resize(ref positions, Math.Max(0, value));
    }

    /// <summary>The points of the strip (a scene file lists them here); setting takes a copy.</summary>
    public Vector3[] Positions
    {
        get => positions;
        set => positions = value?.ToArray() ?? [];
    }

    public void SetPosition(int index, Vector3 position) => positions[index] = position;
    public Vector3 GetPosition(int index) => positions[index];

    public void SetPositions(IReadOnlyList<Vector3> points)
    {
        positions = new Vector3[points.Count];
        for (int i = 0; i < points.Count; i++) positions[i] = points[i];
    }

    /// <summary>The points in world space.</summary>
    public IEnumerable<Vector3> WorldPositions => UseWorldSpace ? positions : positions.Select(p => Transform.TransformPoint(p));

    public override Bounds Bounds
    {
        get
        {
            Bounds? box = null;
            foreach (Vector3 p in WorldPositions) box = box?.Encapsulate(p) ?? new Bounds(p, default);
            return box ?? new Bounds(Transform.Position, default);
        }
    }
}
