using System.Runtime.CompilerServices;
using Mesh = Deadwave.Engine.Mesh;

namespace Deadwave.Desktop;

/// <summary>
/// A far body's cheaper likeness: each part drawn as its largest piece only, textured as before, the small boxes on it
/// (hands, shoulder pads, neck, eyes) left out. A far zombie of the crowd is a few dozen pixels tall, where those are a
/// pixel or two, yet they are a third of its triangles, and the rasteriser sets up every triangle on the main thread.
/// A body becomes its stand-in once it looks smaller than <see cref="Below"/> on screen and goes back to whole only
/// once it looks <see cref="Margin"/> times larger than that, so a body at the edge does not flicker between the two.
/// </summary>
internal static class StandIn
{
    /// <summary>Bodies smaller than this on screen (in pixels, their longest side) are drawn as their stand-ins.</summary>
    public const float Below = 100f;

    /// <summary>How much larger than <see cref="Below"/> a stand-in must look to be drawn whole again.</summary>
    public const float Margin = 1.25f;

    /// <summary>
    /// Whether a body <paramref name="pixels"/> tall on screen is drawn as its stand-in, given whether it was last time
    /// (a body not seen last time counts as whole).
    /// </summary>
    public static bool Chosen(float pixels, bool was) => pixels < (was ? Below * Margin : Below);

    /// <summary>
    /// How large a body of a box of <paramref name="size"/> looks <paramref name="distance"/> away, in pixels along the
    /// box's longest side, with the focal length in pixels: a body lying on the ground looks as large as one standing.
    /// </summary>
    public static float Pixels(Vector3 size, float distance, float focalPixels) =>
        MathF.Max(size.Y, MathF.Max(size.X, size.Z)) * focalPixels / MathF.Max(distance, 0.01f);

    private static readonly ConditionalWeakTable<Mesh, Mesh> Pieces = [];
    private static readonly ConditionalWeakTable<Mesh, Mesh>.CreateValueCallback MakePiece = LargestPiece;

    /// <summary>A part's largest piece (see <see cref="LargestPiece"/>), made once per mesh, on whichever thread asks first.</summary>
    public static Mesh PieceOf(Mesh mesh) => Pieces.GetValue(mesh, MakePiece);

    /// <summary>
    /// The largest piece of a mesh by area: its triangles that touch one another (corners at the same place count as
    /// one), the rest left out. The mesh itself when it is all one piece.
    /// </summary>
    internal static Mesh LargestPiece(Mesh mesh)
    {
        Vector3[] v = mesh.Vertices;
        int[] indices = mesh.Indices;
        var root = new int[v.Length];
        for (int i = 0; i < root.Length; i++) root[i] = i;
        int Find(int i)
        {
            while (root[i] != i) i = root[i] = root[root[i]];
            return i;
        }
        void Join(int a, int b) => root[Find(a)] = Find(b);
        // Corners at the same place (to a tenth of a millimetre), and the corners of each triangle, are one piece.
        var at = new Dictionary<(int, int, int), int>();
        for (int i = 0; i < v.Length; i++)
        {
            var key = ((int)MathF.Round(v[i].X * 1e4f), (int)MathF.Round(v[i].Y * 1e4f), (int)MathF.Round(v[i].Z * 1e4f));
            if (at.TryGetValue(key, out int other)) Join(i, other);
            else at[key] = i;
        }
        for (int i = 0; i + 2 < indices.Length; i += 3)
        {
            Join(indices[i], indices[i + 1]);
            Join(indices[i], indices[i + 2]);
        }
        var area = new Dictionary<int, float>();
        for (int i = 0; i + 2 < indices.Length; i += 3)
        {
            int piece = Find(indices[i]);
            float a = Vector3.Cross(v[indices[i + 1]] - v[indices[i]], v[indices[i + 2]] - v[indices[i]]).Length();
            area[piece] = area.GetValueOrDefault(piece) + a;
        }
        if (area.Count <= 1) return mesh;
        int largest = area.MaxBy(p => p.Value).Key;
        var kept = new List<int>();
        var remap = new Dictionary<int, int>();
        for (int i = 0; i + 2 < indices.Length; i += 3)
        {
            if (Find(indices[i]) != largest) continue;
            for (int k = 0; k < 3; k++)
            {
                int src = indices[i + k];
                if (!remap.TryGetValue(src, out int to)) remap[src] = to = remap.Count;
                kept.Add(to);
            }
        }
        var vertices = new Vector3[remap.Count];
        var normals = new Vector3[remap.Count];
        var uvs = new Vector2[remap.Count];
        foreach ((int src, int to) in remap)
        {
            vertices[to] = v[src];
            normals[to] = mesh.Normals[src];
            uvs[to] = mesh.Uvs[src];
        }
        return new Mesh(mesh.Name + " (largest piece)", vertices, normals, uvs, [.. kept]);
    }
}
