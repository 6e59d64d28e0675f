/*
 * Computes the vertices, normals, texture coordinates and triangle indices of simple shapes
 * centred on the origin. Each shape method fills a fresh Builder, turns it into a Mesh and passes
 * that through Fix, which settles the winding of each triangle from its vertex normals. The
 * normals given to Add must therefore point outward, while the indices of a triangle may go round
 * either way. No state is kept between calls.
 */
using System.Numerics;

namespace Deadwave.Engine;

/// <summary>Builds the primitive meshes. Triangles wind clockwise seen from outside (left-handed, +Z forward).</summary>
internal static class PrimitiveMeshes
{
    private sealed class Builder
    {
        public readonly List<Vector3> V = [];
        public readonly List<Vector3> N = [];
        public readonly List<Vector2> T = [];
        public readonly List<int> I = [];

        public int Add(Vector3 v, Vector3 n, Vector2 t)
        {
            V.Add(v);
            N.Add(n);
            T.Add(t);
            return V.Count - 1;
        }

        /// <summary>A quad a-b-c-d given clockwise as seen from the side its normal points to.</summary>
        /// <summary>Joins rings of <paramref name="segments"/> + 1 vertices each, added one after another, by quads: <paramref name="bands"/> bands.</summary>
        public void RingQuads(int bands, int segments)
        {
            for (int r = 0; r < bands; r++)
            for (int x = 0; x < segments; x++)
            {
                // Counts from vertex 0, so the rings must be the builder's first vertices. With 4
                // segments a ring takes 5: r = 1, x = 2 gives a = 7 and c = 12 on the next ring,
                // hence the quad 7, 8, 13, 12.
                int a = r * (segments + 1) + x;
                int c = a + segments + 1;
                Quad(a, a + 1, c + 1, c);
            }
        }

        public void Quad(int a, int b, int c, int d)
        {
            I.AddRange([a, b, c, a, c, d]);
        }

        public Mesh Build(string name) => new(name, V.ToArray(), N.ToArray(), T.ToArray(), I.ToArray());
    }

    public static Mesh Cube()
    {
        var b = new Builder();
        (Vector3 n, Vector3 u, Vector3 r)[] faces =
        [
            (Vector3.UnitX, Vector3.UnitY, -Vector3.UnitZ),
            (-Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ),
            (Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX),
            (-Vector3.UnitY, -Vector3.UnitZ, Vector3.UnitX),
            (Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX),
            (-Vector3.UnitZ, Vector3.UnitY, -Vector3.UnitX),
        ];
        // Each face gets four vertices of its own, 24 in all, because the faces meeting at a
        // corner need different normals there.
        foreach ((Vector3 n, Vector3 u, Vector3 r) in faces)
        {
            // Seen from outside along -n: r points right, u up; clockwise = top-left, top-right, bottom-right, bottom-left.
            Vector3 c = n * 0.5f;
            Vector3 right = -r; // looking at the face from outside mirrors the right axis in a left-handed frame
            int tl = b.Add(c - right * 0.5f + u * 0.5f, n, new Vector2(0, 0));
            int tr = b.Add(c + right * 0.5f + u * 0.5f, n, new Vector2(1, 0));
            int br = b.Add(c + right * 0.5f - u * 0.5f, n, new Vector2(1, 1));
            int bl = b.Add(c - right * 0.5f - u * 0.5f, n, new Vector2(0, 1));
            b.Quad(tl, tr, br, bl);
        }
        return Fix(b.Build("Cube"));
    }

    /// <summary>
    /// Rows run from the top pole (v = 0, y = 0.5) to the bottom one. Both counts are divisors and
    /// must be at least 1.
    /// </summary>
    public static Mesh Sphere(int rings, int segments)
    {
        var b = new Builder();
        for (int y = 0; y <= rings; y++)
        {
            float v = y / (float)rings;
            float theta = v * MathF.PI;
            // The last column repeats the first one's positions with u = 1 instead of 0; with
            // shared vertices the last strip would run the texture backwards.
            for (int x = 0; x <= segments; x++)
            {
                float u = x / (float)segments;
                float phi = u * MathF.PI * 2f;
                var n = new Vector3(MathF.Sin(theta) * MathF.Sin(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Cos(phi));
                b.Add(n * 0.5f, n, new Vector2(u, v));
            }
        }
        b.RingQuads(rings, segments);
        return Fix(b.Build("Sphere"));
    }

    public static Mesh Cylinder(int segments)
    {
        var b = new Builder();
        for (int x = 0; x <= segments; x++)
        {
            float u = x / (float)segments;
            float phi = u * MathF.PI * 2f;
            var n = new Vector3(MathF.Sin(phi), 0f, MathF.Cos(phi));
            b.Add(n * 0.5f + Vector3.UnitY, n, new Vector2(u, 0));
            b.Add(n * 0.5f - Vector3.UnitY, n, new Vector2(u, 1));
        }
        for (int x = 0; x < segments; x++)
        {
            // Side vertices lie in pairs, top at 2x and bottom at 2x + 1, so a + 2 and a + 3 are
            // the next pair.
            int a = x * 2;
            b.Quad(a, a + 2, a + 3, a + 1);
        }
        foreach (float side in new[] { 1f, -1f })
        {
            var n = new Vector3(0, side, 0);
            int center = b.Add(n, n, new Vector2(0.5f, 0.5f));
            // Read after the centre is added. With 4 segments the side takes 0 to 9, the top
            // centre is 10 and its rim starts at 11.
            int first = b.V.Count;
            for (int x = 0; x <= segments; x++)
            {
                float phi = x / (float)segments * MathF.PI * 2f;
                b.Add(new Vector3(MathF.Sin(phi) * 0.5f, side, MathF.Cos(phi) * 0.5f), n,
                    new Vector2(0.5f + MathF.Sin(phi) * 0.5f, 0.5f + MathF.Cos(phi) * 0.5f));
            }
            for (int x = 0; x < segments; x++) b.I.AddRange([center, first + x, first + x + 1]);
        }
        return Fix(b.Build("Cylinder"));
    }

    public static Mesh Capsule(int capRings, int segments)
    {
        var b = new Builder();
        int rows = capRings * 2 + 2;
        var ringY = new List<(float y, float radius, float ny)>();
        for (int i = 0; i <= capRings; i++)
        {
            float a = i / (float)capRings * MathF.PI * 0.5f;
            ringY.Add((0.5f + MathF.Cos(a) * 0.5f, MathF.Sin(a) * 0.5f, MathF.Cos(a)));
        }
        // Counts down so that the rings go on from top to bottom. Each cap includes its widest
        // ring, at y = 0.5 and y = -0.5, and the band between those two is the straight body.
        for (int i = capRings; i >= 0; i--)
        {
            float a = i / (float)capRings * MathF.PI * 0.5f;
            ringY.Add((-0.5f - MathF.Cos(a) * 0.5f, MathF.Sin(a) * 0.5f, -MathF.Cos(a)));
        }
        for (int r = 0; r < ringY.Count; r++)
        {
            (float y, float radius, float ny) = ringY[r];
            float horizontal = MathF.Sqrt(MathF.Max(0f, 1f - ny * ny));
            for (int x = 0; x <= segments; x++)
            {
                float phi = x / (float)segments * MathF.PI * 2f;
                var dir = new Vector3(MathF.Sin(phi), 0, MathF.Cos(phi));
                var n = Vector3.Normalize(dir * horizontal + new Vector3(0, ny, 0) + new Vector3(0, 1e-6f, 0));
                // The texture's v follows the ring number, not the height: with capRings = 4 there
                // are 10 rings, so the body gets one ninth of the texture.
                b.Add(dir * radius + new Vector3(0, y, 0), n, new Vector2(x / (float)segments, r / (float)(rows - 1)));
            }
        }
        b.RingQuads(ringY.Count - 1, segments);
        return Fix(b.Build("Capsule"));
    }

    /// <summary>
    /// Lies at y = 0 with its normal up; size is the full edge length, so corners stand at plus and
    /// minus half of it.
    /// </summary>
    public static Mesh Plane(float size)
    {
        var b = new Builder();
        float h = size * 0.5f;
        int a = b.Add(new Vector3(-h, 0, h), Vector3.UnitY, new Vector2(0, 0));
        int c = b.Add(new Vector3(h, 0, h), Vector3.UnitY, new Vector2(1, 0));
        int d = b.Add(new Vector3(h, 0, -h), Vector3.UnitY, new Vector2(1, 1));
        int e = b.Add(new Vector3(-h, 0, -h), Vector3.UnitY, new Vector2(0, 1));
        b.Quad(a, c, d, e);
        return Fix(b.Build("Plane"));
    }

    public static Mesh Quad()
    {
        var b = new Builder();
        Vector3 n = -Vector3.UnitZ;
        int a = b.Add(new Vector3(-0.5f, 0.5f, 0), n, new Vector2(0, 0));
        int c = b.Add(new Vector3(0.5f, 0.5f, 0), n, new Vector2(1, 0));
        int d = b.Add(new Vector3(0.5f, -0.5f, 0), n, new Vector2(1, 1));
        int e = b.Add(new Vector3(-0.5f, -0.5f, 0), n, new Vector2(0, 1));
        b.Quad(a, c, d, e);
        return Fix(b.Build("Quad"));
    }

    /// <summary>
    /// Makes every triangle wind so that its face normal agrees with its vertex normals, whatever order
    /// the builder produced: one rule for all primitives instead of per-shape care.
    /// </summary>
    private static Mesh Fix(Mesh mesh)
    {
        int[] idx = mesh.Indices;
        for (int i = 0; i < idx.Length; i += 3)
        {
            Vector3 a = mesh.Vertices[idx[i]], b = mesh.Vertices[idx[i + 1]], c = mesh.Vertices[idx[i + 2]];
            // The cube's top face starts with a triangle whose cross product is (0, -1, 0) while
            // its normals sum to (0, 3, 0). The dot is -3, so its last two indices are swapped,
            // which reverses the winding. A triangle without area, as at the sphere's top pole,
            // gives 0 and stays as it is.
            Vector3 face = Vector3.Cross(b - a, c - a);
            Vector3 n = mesh.Normals[idx[i]] + mesh.Normals[idx[i + 1]] + mesh.Normals[idx[i + 2]];
            // Clockwise seen from outside in a left-handed frame: cross(b - a, c - a) points outward.
            if (Vector3.Dot(face, n) < 0f) (idx[i + 1], idx[i + 2]) = (idx[i + 2], idx[i + 1]);
        }
        return mesh;
    }
}
