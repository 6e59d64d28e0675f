namespace Deadwave.Game;

/// <summary>
/// Builds one mesh out of simple closed solids — boxes (straight or tapered), cylinders and cones,
/// ellipsoids — each placed with a position and rotation. Every solid is convex and closed; its
/// triangles wind so that cross(b − a, c − a) points out of it. Texture coordinates are in metres
/// (u to the right and v downward as a face is seen from outside), or a given rectangle per box face.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> vertices = [];
    private readonly List<Vector3> normals = [];
    private readonly List<Vector2> uvs = [];
    private readonly List<int> indices = [];

    public int VertexCount => vertices.Count;
    public bool IsEmpty => indices.Count == 0;

    /// <summary>A box of <paramref name="size"/> centred on <paramref name="center"/>.</summary>
    public MeshBuilder Box(Vector3 center, Vector3 size, Quaternion? rotation = null, Func<BoxFace, Rect>? faceUv = null) =>
        TaperedBox(center, size, new Vector2(size.X, size.Z), rotation, faceUv);

    /// <summary>
    /// A box whose top face is <paramref name="topSize"/> (x, z) while the bottom is <paramref name="size"/>'s:
    /// limbs, blades, a car's cabin.
    /// </summary>
    public MeshBuilder TaperedBox(Vector3 center, Vector3 size, Vector2 topSize, Quaternion? rotation = null,
        Func<BoxFace, Rect>? faceUv = null, Vector2 topShift = default)
    {
        Quaternion q = rotation ?? Quaternion.Identity;
        var corners = new Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            float sx = (i & 1) != 0 ? 1f : -1f, sy = (i & 2) != 0 ? 1f : -1f, sz = (i & 4) != 0 ? 1f : -1f;
            Vector3 local = sy > 0f
                ? new Vector3(sx * topSize.X * 0.5f + topShift.X, size.Y * 0.5f, sz * topSize.Y * 0.5f + topShift.Y)
                : new Vector3(sx * size.X * 0.5f, -size.Y * 0.5f, sz * size.Z * 0.5f);
            corners[i] = center + Vector3.Transform(local, q);
        }
        foreach (BoxFace face in Enum.GetValues<BoxFace>()) AddBoxFace(corners, face, q, center, faceUv?.Invoke(face));
        return this;
    }

    private static (Vector3 Normal, Vector3 Up) FaceAxes(BoxFace face) => face switch
    {
        BoxFace.Right => (Vector3.UnitX, Vector3.UnitY),
        BoxFace.Left => (-Vector3.UnitX, Vector3.UnitY),
        BoxFace.Top => (Vector3.UnitY, Vector3.UnitZ),
        BoxFace.Bottom => (-Vector3.UnitY, Vector3.UnitZ),
        BoxFace.Front => (Vector3.UnitZ, Vector3.UnitY),
        _ => (-Vector3.UnitZ, Vector3.UnitY),
    };

    private void AddBoxFace(Vector3[] corners, BoxFace face, Quaternion q, Vector3 center, Rect? uvRect)
    {
        (Vector3 n, Vector3 up) = FaceAxes(face);
        // Seen from outside (looking along -n), the viewer's right is cross(n, up) in this left-handed frame.
        Vector3 right = Vector3.Cross(n, up);
        Vector3 pTl = default, pTr = default, pBr = default, pBl = default;
        for (int i = 0; i < 8; i++)
        {
            var s = new Vector3((i & 1) != 0 ? 1f : -1f, (i & 2) != 0 ? 1f : -1f, (i & 4) != 0 ? 1f : -1f);
            if (Vector3.Dot(s, n) < 0.5f) continue;
            bool isRight = Vector3.Dot(s, right) > 0f, isUp = Vector3.Dot(s, up) > 0f;
            if (isUp && !isRight) pTl = corners[i];
            else if (isUp && isRight) pTr = corners[i];
            else if (isRight) pBr = corners[i];
            else pBl = corners[i];
        }
        Vector3 normal = Vector3.Cross(pTr - pTl, pBl - pTl);
        if (normal.LengthSquared() < 1e-14f) normal = Vector3.Cross(pBr - pBl, pTl - pBl);
        normal = Vector3.Normalize(normal);
        Vector3 faceCenter = (pTl + pTr + pBr + pBl) * 0.25f;
        if (Vector3.Dot(normal, faceCenter - center) < 0f) normal = -normal;

        Vector2 Uv(Vector3 p, float fu, float fv)
        {
            if (uvRect is Rect r) return new Vector2(r.X + fu * r.Width, r.Y + fv * r.Height);
            Vector3 wr = Vector3.Transform(right, q), wu = Vector3.Transform(up, q);
            return new Vector2(Vector3.Dot(p - pTl, wr), Vector3.Dot(pTl - p, wu));
        }
        int a = Add(pTl, normal, Uv(pTl, 0f, 0f));
        int b = Add(pTr, normal, Uv(pTr, 1f, 0f));
        int c = Add(pBr, normal, Uv(pBr, 1f, 1f));
        int d = Add(pBl, normal, Uv(pBl, 0f, 1f));
        Triangle(a, b, c, center);
        Triangle(a, c, d, center);
    }

    /// <summary>
    /// A cylinder (or cone, or frustum) along its local Y, radius <paramref name="radius"/> at the bottom and
    /// <paramref name="topRadius"/> at the top (negative: the same), centred on <paramref name="center"/>.
    /// </summary>
    public MeshBuilder Cylinder(Vector3 center, float radius, float height, Quaternion? rotation = null, int segments = 16,
        float topRadius = -1f, bool capped = true)
    {
        Quaternion q = rotation ?? Quaternion.Identity;
        float rt = topRadius < 0f ? radius : topRadius;
        float half = height * 0.5f;
        float slope = (radius - rt) / MathF.Max(height, 1e-5f);
        float circumference = MathF.Tau * (radius + rt) * 0.5f;
        Vector3 P(Vector3 local) => center + Vector3.Transform(local, q);
        Vector3 N(Vector3 local) => Vector3.Normalize(Vector3.Transform(local, q));
        for (int s = 0; s < segments; s++)
        {
            float a0 = s / (float)segments * MathF.Tau, a1 = (s + 1) / (float)segments * MathF.Tau;
            var d0 = new Vector3(MathF.Sin(a0), 0f, MathF.Cos(a0));
            var d1 = new Vector3(MathF.Sin(a1), 0f, MathF.Cos(a1));
            Vector3 n0 = N(d0 + new Vector3(0f, slope, 0f)), n1 = N(d1 + new Vector3(0f, slope, 0f));
            float u0 = circumference * s / segments, u1 = circumference * (s + 1) / segments;
            int top0 = Add(P(d0 * rt + new Vector3(0, half, 0)), n0, new Vector2(u0, 0f));
            int top1 = Add(P(d1 * rt + new Vector3(0, half, 0)), n1, new Vector2(u1, 0f));
            int bot1 = Add(P(d1 * radius - new Vector3(0, half, 0)), n1, new Vector2(u1, height));
            int bot0 = Add(P(d0 * radius - new Vector3(0, half, 0)), n0, new Vector2(u0, height));
            if (rt > 1e-6f) Triangle(top0, top1, bot1, center);
            if (radius > 1e-6f) Triangle(top0, bot1, bot0, center);
        }
        if (!capped) return this;
        foreach ((float y, float r, float sign) in new[] { (half, rt, 1f), (-half, radius, -1f) })
        {
            if (r <= 1e-6f) continue;
            Vector3 n = N(new Vector3(0f, sign, 0f));
            int mid = Add(P(new Vector3(0f, y, 0f)), n, new Vector2(r, r));
            for (int s = 0; s < segments; s++)
            {
                float a0 = s / (float)segments * MathF.Tau, a1 = (s + 1) / (float)segments * MathF.Tau;
                var l0 = new Vector3(MathF.Sin(a0) * r, y, MathF.Cos(a0) * r);
                var l1 = new Vector3(MathF.Sin(a1) * r, y, MathF.Cos(a1) * r);
                int i0 = Add(P(l0), n, new Vector2(l0.X + r, l0.Z + r));
                int i1 = Add(P(l1), n, new Vector2(l1.X + r, l1.Z + r));
                Triangle(mid, i0, i1, center);
            }
        }
        return this;
    }

    /// <summary>An ellipsoid with the given radii (heads of bolts, sandbags, the spitter's belly).</summary>
    public MeshBuilder Ellipsoid(Vector3 center, Vector3 radii, Quaternion? rotation = null, int rings = 8, int segments = 12, Rect? uvRect = null)
    {
        Quaternion q = rotation ?? Quaternion.Identity;
        var ring = new int[rings + 1, segments + 1];
        for (int y = 0; y <= rings; y++)
        for (int x = 0; x <= segments; x++)
        {
            float theta = y / (float)rings * MathF.PI, phi = x / (float)segments * MathF.Tau;
            var unit = new Vector3(MathF.Sin(theta) * MathF.Sin(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Cos(phi));
            Vector3 local = unit * radii;
            Vector3 n = Vector3.Normalize(Vector3.Transform(unit / radii, q));
            Vector2 uv = uvRect is Rect r
                ? new Vector2(r.X + r.Width * x / segments, r.Y + r.Height * y / rings)
                : new Vector2(x / (float)segments * MathF.Tau * radii.X, theta * radii.Y);
            ring[y, x] = Add(center + Vector3.Transform(local, q), n, uv);
        }
        for (int y = 0; y < rings; y++)
        for (int x = 0; x < segments; x++)
        {
            int a = ring[y, x], b = ring[y, x + 1], c = ring[y + 1, x + 1], d = ring[y + 1, x];
            // The poles' rows collapse to a point: one triangle there instead of a quad.
            if (y > 0) Triangle(a, b, c, center);
            if (y < rings - 1) Triangle(a, c, d, center);
        }
        return this;
    }

    /// <summary>Adds every triangle of another builder.</summary>
    public MeshBuilder Append(MeshBuilder other)
    {
        int offset = vertices.Count;
        vertices.AddRange(other.vertices);
        normals.AddRange(other.normals);
        uvs.AddRange(other.uvs);
        foreach (int i in other.indices) indices.Add(i + offset);
        return this;
    }

    public Mesh Build(string name) => new(name, vertices.ToArray(), normals.ToArray(), uvs.ToArray(), indices.ToArray());

    private int Add(Vector3 p, Vector3 n, Vector2 uv)
    {
        vertices.Add(p);
        normals.Add(n);
        uvs.Add(uv);
        return vertices.Count - 1;
    }

    /// <summary>Adds a triangle wound outward from the convex solid's centre.</summary>
    private void Triangle(int a, int b, int c, Vector3 solidCenter)
    {
        Vector3 pa = vertices[a], pb = vertices[b], pc = vertices[c];
        Vector3 face = Vector3.Cross(pb - pa, pc - pa);
        if (face.LengthSquared() < 1e-18f) return;
        Vector3 outward = (pa + pb + pc) / 3f - solidCenter;
        if (Vector3.Dot(face, outward) < 0f) (b, c) = (c, b);
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }
}
