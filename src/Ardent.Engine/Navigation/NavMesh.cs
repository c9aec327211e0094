/*
 * Stores a walkable triangle surface and answers where a point lies on it, how far a straight walk
 * gets, and which corners lead from one point to another. The constructor links triangles that
 * share two vertex indices; Build prepares its input by filtering raw geometry and merging close
 * corners. Raycast and CalculatePath snap their start with SamplePosition, then move over those
 * links. CalculatePath searches out a chain of triangles, whose shared edges StringPull reduces to
 * corners. The arrays are not written after construction, and the active mesh is kept in the
 * current runtime's service registry.
 */
using System.Numerics;

namespace Ardent.Engine.Navigation;

public enum PathStatus { Complete, Partial, Invalid }

/// <summary>A navigation hit: the point reached or found, the distance, and whether the mesh edge was hit.</summary>
public struct NavHit
{
    public Vector3 Position;
    /// <summary>
    /// Measured in 3D by SamplePosition, along the ray by IntersectRay, and in the ground plane by
    /// Raycast, so values from different queries do not compare on slopes.
    /// </summary>
    public float Distance;
    /// <summary>
    /// The meaning depends on the query: SamplePosition and IntersectRay set it when they found a
    /// point, Raycast when the walk stopped short of its target.
    /// </summary>
    public bool Hit;
    /// <summary>
    /// Raycast gives -1 when it has no triangle to start from. A failed SamplePosition or
    /// IntersectRay leaves 0, a valid index, so test their return value instead.
    /// </summary>
    public int Triangle;
    public int Area;
}

/// <summary>
/// A walkable surface: triangles with area types (0 to 31). Queries take an area mask; triangles
/// sharing an edge are neighbours. Movement is in the ground plane (x, z); heights follow the
/// triangles.
/// </summary>
public sealed class NavMesh
{
    private readonly Vector3[] _v;
    private readonly int[] _tri;
    private readonly int[] _area;
    /// <summary>
    /// Slot t * 3 + e belongs to the edge from corner e to corner (e + 1) % 3 of triangle t.
    /// </summary>
    private readonly int[] _neighbour; // 3 per triangle, -1 at the border

    public NavMesh(Vector3[] vertices, int[] triangles, int[]? areas = null)
    {
        if (triangles.Length % 3 != 0)
            throw new ArgumentException("The index count is not a multiple of three.", nameof(triangles));
        foreach (int i in triangles)
            if ((uint)i >= vertices.Length)
                throw new ArgumentException($"Index {i} is outside the {vertices.Length} vertices.", nameof(triangles));
        int n = triangles.Length / 3;
        if (areas is not null && areas.Length != n)
            throw new ArgumentException("One area per triangle is needed.", nameof(areas));
        // Copies keep later changes to the caller's arrays from invalidating the index checks
        // above and the neighbour links below.
        _v = vertices.ToArray();
        _tri = triangles.ToArray();
        _area = areas?.ToArray() ?? new int[n];
        _neighbour = new int[n * 3];
        Array.Fill(_neighbour, -1);
        // Maps an edge to the slot that first used it. With triangles (0,1,2) and (2,1,3), edge
        // (1,2) is stored as slot 1; triangle 1 then finds it at its slot 3, giving _neighbour[3]
        // = 1 / 3 = 0 and _neighbour[1] = 1.
        var edges = new Dictionary<(int, int), int>();
        for (int t = 0; t < n; t++)
        {
            for (int e = 0; e < 3; e++)
            {
                int a = _tri[t * 3 + e], b = _tri[t * 3 + (e + 1) % 3];
                // Two neighbours may run along their edge in opposite directions, so the smaller
                // index goes first. Matching is by index: equal positions under different indices
                // do not connect.
                var key = (Math.Min(a, b), Math.Max(a, b));
                if (edges.TryGetValue(key, out int other))
                {
                    _neighbour[t * 3 + e] = other / 3;
                    _neighbour[other] = t;
                }
                else
                {
                    edges[key] = t * 3 + e;
                }
            }
        }
    }

    public int TriangleCount => _area.Length;

    public const int AllAreas = -1;

    /// <summary>The current runtime's mesh (what the scene loaded); null when there is none.</summary>
    public static NavMesh? Active
    {
        // Find does not make the holder, so reading before a mesh was set gives null, as does
        // reading after the services are disposed. The setter's Get makes the holder on first use
        // and throws once disposal has begun.
        get => EngineRuntime.CurrentOrNull?.Services.Find<ActiveMesh>()?.Mesh;
        set => EngineRuntime.Current.Services.Get<ActiveMesh>().Mesh = value;
    }

    /// <summary>
    /// The registry refuses null services and cannot make a NavMesh without arguments; this holder
    /// can be made on demand and lets the mesh be swapped or cleared.
    /// </summary>
    internal sealed class ActiveMesh
    {
        public NavMesh? Mesh;
    }

    private (Vector3 A, Vector3 B, Vector3 C) Tri(int t) => (_v[_tri[t * 3]], _v[_tri[t * 3 + 1]], _v[_tri[t * 3 + 2]]);

    /// <summary>
    /// Compared with != 0 rather than &gt; 0 because area 31 is the sign bit. AllAreas has all 32
    /// bits set.
    /// </summary>
    private bool Allowed(int t, int mask) => (mask & (1 << _area[t])) != 0;

    /// <summary>The nearest point of the mesh within <paramref name="maxDistance"/> on triangles of the area mask.</summary>
    public bool SamplePosition(Vector3 position, out NavHit hit, float maxDistance, int areaMask = AllAreas)
    {
        hit = default;
        // Squared to match DistanceSquared below; an infinite limit stays infinite and accepts any
        // finite distance.
        float best = maxDistance * maxDistance;
        bool found = false;
        for (int t = 0; t < TriangleCount; t++)
        {
            if (!Allowed(t, areaMask))
                continue;
            var (a, b, c) = Tri(t);
            var p = ClosestOnTriangle(position, a, b, c);
            float d = Vector3.DistanceSquared(p, position);
            // A point exactly at the limit counts, and of equally near triangles, such as two
            // sharing the nearest edge, the later index wins.
            if (d <= best)
            {
                best = d;
                hit = new NavHit { Position = p, Distance = MathF.Sqrt(d), Hit = true, Triangle = t, Area = _area[t] };
                found = true;
            }
        }
        return found;
    }

    /// <summary>The first point where a ray meets an allowed triangle (both faces), within <paramref name="maxDistance"/>.</summary>
    public bool IntersectRay(Ray ray, out NavHit hit, float maxDistance = float.PositiveInfinity, int areaMask = AllAreas)
    {
        hit = default;
        float best = maxDistance;
        var o = ray.Origin;
        var d = ray.Direction;
        for (int t = 0; t < TriangleCount; t++)
        {
            if (!Allowed(t, areaMask))
                continue;
            var (a, b, c) = Tri(t);
            if (!Ray.IntersectTriangle(o, d, a, b, c, out float dist) || dist > best)
                continue;
            best = dist;
            hit = new NavHit { Position = o + d * dist, Distance = dist, Hit = true, Triangle = t, Area = _area[t] };
        }
        return hit.Hit;
    }

    /// <summary>
    /// A mesh of the walkable parts of world-space triangle soups: triangles steeper than
    /// <paramref name="maxSlopeDegrees"/> or whose centre <paramref name="keep"/> refuses are left out,
    /// and corners closer than <paramref name="weld"/> become one vertex so that neighbours connect.
    /// </summary>
    public static NavMesh Build(IEnumerable<(Vector3[] Vertices, int[] Triangles)> parts, float maxSlopeDegrees = 40f, Func<Vector3, bool>? keep = null, float weld = 1e-3f)
    {
        // The upward share of a unit normal is the cosine of the slope, so steeper means smaller:
        // 40 degrees gives about 0.766, and a 45 degree face with 0.707 is dropped.
        float minUp = MathF.Cos(maxSlopeDegrees * MathF.PI / 180f);
        var verts = new List<Vector3>();
        var index = new Dictionary<(long, long, long), int>();
        var tris = new List<int>();
        int Weld(Vector3 p)
        {
            // Corners merge when all three coordinates round to the same multiple of weld: with
            // 0.001, x values 0.0006 and 0.0014 both round to 1. The first corner seen supplies
            // the position.
            var key = ((long)MathF.Round(p.X / weld), (long)MathF.Round(p.Y / weld), (long)MathF.Round(p.Z / weld));
            if (!index.TryGetValue(key, out int i))
            {
                i = verts.Count;
                verts.Add(p);
                index[key] = i;
            }
            return i;
        }
        foreach (var (v, t) in parts)
        {
            for (int i = 0; i + 2 < t.Length; i += 3)
            {
                Vector3 a = v[t[i]], b = v[t[i + 1]], c = v[t[i + 2]];
                var n = Vector3.Cross(b - a, c - a);
                float len = n.Length();
                // The length test comes first, so that a triangle without area is not divided by
                // zero. The absolute value makes the winding irrelevant, so faces pointing down
                // pass too.
                if (len < 1e-9f || MathF.Abs(n.Y) / len < minUp)
                    continue;
                if (keep is not null && !keep((a + b + c) / 3f))
                    continue;
                int ia = Weld(a), ib = Weld(b), ic = Weld(c);
                // Welding can collapse a thin triangle to a line or a point, which would register
                // edges without a surface.
                if (ia == ib || ib == ic || ia == ic)
                    continue;
                tris.Add(ia); tris.Add(ib); tris.Add(ic);
            }
        }
        // No areas are passed, so the built triangles have area 0 and a query mask needs bit 0 to
        // see them.
        return new NavMesh(verts.ToArray(), tris.ToArray());
    }

    /// <summary>
    /// Walks the surface from <paramref name="source"/> towards <paramref name="target"/>. Returns
    /// true with the edge point when the walk leaves the allowed mesh first; false with the target
    /// (on the mesh) when it gets there.
    /// </summary>
    public bool Raycast(Vector3 source, Vector3 target, out NavHit hit, int areaMask = AllAreas)
    {
        hit = default;
        // With no distance limit this fails when no triangle is allowed by the mask; a source far
        // off the mesh starts from its nearest point.
        if (!SamplePosition(source, out var start, float.PositiveInfinity, areaMask))
        {
            hit = new NavHit { Position = source, Hit = true, Triangle = -1 };
            return true;
        }
        var from = Flat(start.Position);
        var to = Flat(target);
        int tri = start.Triangle;
        int cameFrom = -1;
        // The walk ends after TriangleCount + 1 steps at the latest, even if rounding makes it
        // circle around a vertex.
        for (int guard = 0; guard < TriangleCount + 1; guard++)
        {
            // Just x and z decide arrival; the height of the target is ignored, and the walk stays
            // on the floor it is connected to.
            if (PointInTriangle2D(to, tri))
            {
                hit = new NavHit { Position = OnTriangle(to, tri), Distance = Vector2.Distance(from, to), Hit = false, Triangle = tri, Area = _area[tri] };
                return false;
            }
            // Leave through the edge the segment crosses furthest along.
            int exitEdge = -1;
            float exitT = -1;
            for (int e = 0; e < 3; e++)
            {
                // Skips the edge just entered through. The cameFrom >= 0 test matters in the first
                // triangle: border slots hold -1, the same as the initial cameFrom, and would
                // otherwise be skipped.
                if (_neighbour[tri * 3 + e] == cameFrom && cameFrom >= 0)
                    continue;
                var a = Flat(_v[_tri[tri * 3 + e]]);
                var b = Flat(_v[_tri[tri * 3 + (e + 1) % 3]]);
                // A start lying on an edge crosses that edge at t = 0 and the real exit at, say,
                // 0.4; taking the larger t moves the walk forward.
                if (SegmentIntersect(from, to, a, b, out float t) && t > exitT)
                {
                    exitT = t;
                    exitEdge = e;
                }
            }
            if (exitEdge < 0)
            {
                // No edge is crossed, so the walk reports its start point with distance 0.
                hit = new NavHit { Position = OnTriangle(from, tri), Hit = true, Triangle = tri, Area = _area[tri] };
                return true;
            }
            int next = _neighbour[tri * 3 + exitEdge];
            var at = from + (to - from) * exitT;
            if (next < 0 || !Allowed(next, areaMask))
            {
                hit = new NavHit { Position = OnTriangle(at, tri), Distance = Vector2.Distance(from, at), Hit = true, Triangle = tri, Area = _area[tri] };
                return true;
            }
            cameFrom = tri;
            tri = next;
        }
        hit = new NavHit { Position = start.Position, Hit = true, Triangle = start.Triangle };
        return true;
    }

    /// <summary>
    /// A path over the allowed triangles, pulled tight through the corridor of shared edges.
    /// Partial when the target cannot be reached (it then ends at the reachable point nearest the
    /// target); invalid when the start is not on the mesh.
    /// </summary>
    public PathStatus CalculatePath(Vector3 source, Vector3 target, int areaMask, List<Vector3> corners)
    {
        // The caller owns the list and may reuse it; it stays empty when the result is Invalid.
        corners.Clear();
        if (!SamplePosition(source, out var s, 2f, areaMask))
            return PathStatus.Invalid;
        bool targetOnMesh = SamplePosition(target, out var e, 2f, areaMask);
        // Without mesh within 2 units of the target, the raw target still guides the search, and
        // the result is Partial.
        var goal = targetOnMesh ? e.Position : target;
        // A* over triangle centroids.
        int n = TriangleCount;
        var g = new float[n];
        Array.Fill(g, float.PositiveInfinity);
        var parent = new int[n];
        Array.Fill(parent, -1);
        var open = new PriorityQueue<int, float>();
        g[s.Triangle] = 0;
        open.Enqueue(s.Triangle, Vector3.Distance(Centroid(s.Triangle), goal));
        int reached = -1, nearest = s.Triangle;
        float nearestD = Vector3.Distance(Centroid(s.Triangle), goal);
        var closed = new bool[n];
        while (open.TryDequeue(out int t, out _))
        {
            // The queue cannot lower a priority, so a triangle is enqueued again when a cheaper
            // way is found; its stale entries are dropped here.
            if (closed[t])
                continue;
            closed[t] = true;
            if (targetOnMesh && t == e.Triangle)
            {
                reached = t;
                break;
            }
            float dHere = SampleDistance(goal, t);
            // When the target is not reached, the queue runs empty, so each reachable triangle has
            // been compared here and nearest is the best of them.
            if (dHere < nearestD)
                (nearest, nearestD) = (t, dHere);
            for (int k = 0; k < 3; k++)
            {
                int nb = _neighbour[t * 3 + k];
                if (nb < 0 || closed[nb] || !Allowed(nb, areaMask))
                    continue;
                // Costs run between centroids, so the chosen chain is the cheapest by centroids,
                // not necessarily the one whose tightened path is shortest.
                float cost = g[t] + Vector3.Distance(Centroid(t), Centroid(nb));
                if (cost < g[nb])
                {
                    g[nb] = cost;
                    parent[nb] = t;
                    open.Enqueue(nb, cost + Vector3.Distance(Centroid(nb), goal));
                }
            }
        }
        var status = reached >= 0 ? PathStatus.Complete : PathStatus.Partial;
        int last = reached >= 0 ? reached : nearest;
        var end = reached >= 0 ? goal : ClosestOnTriangle(goal, Tri(last).A, Tri(last).B, Tri(last).C);
        var chain = new List<int>();
        // The start triangle keeps parent -1, since it is closed before its neighbours are looked
        // at, and this ends the walk back.
        for (int t = last; t >= 0; t = parent[t])
            chain.Add(t);
        chain.Reverse();
        StringPull(s.Position, end, chain, corners);
        return status;
    }

    private float SampleDistance(Vector3 p, int t)
    {
        var (a, b, c) = Tri(t);
        return Vector3.Distance(ClosestOnTriangle(p, a, b, c), p);
    }

    private Vector3 Centroid(int t)
    {
        var (a, b, c) = Tri(t);
        return (a + b + c) / 3f;
    }

    /// <summary>The funnel algorithm over the portals between consecutive triangles.</summary>
    private void StringPull(Vector3 start, Vector3 end, List<int> chain, List<Vector3> corners)
    {
        // Start and end are added as portals of zero width, so a chain of a single triangle gives
        // just those two points.
        var lefts = new List<Vector3> { start };
        var rights = new List<Vector3> { start };
        for (int i = 0; i + 1 < chain.Count; i++)
        {
            var (l, r) = Portal(chain[i], chain[i + 1]);
            lefts.Add(l);
            rights.Add(r);
        }
        lefts.Add(end);
        rights.Add(end);
        corners.Add(start);
        var apex = start;
        var left = lefts[0];
        var right = rights[0];
        int apexI = 0, leftI = 0, rightI = 0;
        for (int i = 1; i < lefts.Count; i++)
        {
            var l = lefts[i];
            var r = rights[i];
            // Area2 is positive when its third point lies right of the line from the first through
            // the second. A result of zero or less means the new right end does not widen the
            // funnel.
            if (Area2(apex, right, r) <= 0f)
            {
                // An apex equal to right is a funnel just restarted, which accepts any first
                // portal.
                if (apex == right || Area2(apex, left, r) > 0f)
                {
                    right = r;
                    rightI = i;
                }
                else
                {
                    // The right side has crossed the left, so the path must bend at left. With
                    // apex (0,0), left (-1,2) and r (-2,2) in x and z, Area2 is -2.
                    corners.Add(left);
                    apex = left;
                    apexI = leftI;
                    left = right = apex;
                    leftI = rightI = apexI;
                    // Goes back to the portal of the new apex; the loop's increment then resumes
                    // with the one after it, as the later portals must be measured from the new
                    // apex.
                    i = apexI;
                    continue;
                }
            }
            if (Area2(apex, left, l) >= 0f)
            {
                if (apex == left || Area2(apex, right, l) < 0f)
                {
                    left = l;
                    leftI = i;
                }
                else
                {
                    corners.Add(right);
                    apex = right;
                    apexI = rightI;
                    left = right = apex;
                    leftI = rightI = apexI;
                    i = apexI;
                    continue;
                }
            }
        }
        // The end may already have been added as a bend. If start and end coincide, one corner
        // remains.
        if (corners[^1] != end)
            corners.Add(end);
    }

    // Twice the signed area in the ground plane, with the sign the funnel below expects.
    private static float Area2(Vector3 a, Vector3 b, Vector3 c) => (c.X - a.X) * (b.Z - a.Z) - (b.X - a.X) * (c.Z - a.Z);

    /// <summary>The shared edge of two neighbours as (left, right) when walking from the first into the second.</summary>
    private (Vector3 Left, Vector3 Right) Portal(int from, int to)
    {
        for (int e = 0; e < 3; e++)
        {
            if (_neighbour[from * 3 + e] != to)
                continue;
            var a = _v[_tri[from * 3 + e]];
            var b = _v[_tri[from * 3 + (e + 1) % 3]];
            var c = Centroid(from);
            // Order the ends by their side of the line from this triangle's centre across the edge.
            var mid = (a + b) / 2;
            // Triangles may be wound either way, so the side is computed. From centre (0,0) over
            // mid (0,1), an end a at (1,1) gives 1 and is therefore the right one.
            return Area2(c, mid, a) > 0 ? (b, a) : (a, b);
        }
        throw new InvalidOperationException("Triangles are not neighbours.");
    }

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Z);

    /// <summary>
    /// Inside means that the three cross products do not differ in sign, whichever way the triangle
    /// is wound; the tolerance counts points on an edge as inside. For (0,0), (1,0), (0,1), the
    /// point (1,1) gives 1, -1, 1 and is outside.
    /// </summary>
    private bool PointInTriangle2D(Vector2 p, int t)
    {
        var (a3, b3, c3) = Tri(t);
        Vector2 a = Flat(a3), b = Flat(b3), c = Flat(c3);
        float d1 = Cross(b - a, p - a), d2 = Cross(c - b, p - b), d3 = Cross(a - c, p - c);
        bool neg = d1 < -1e-6f || d2 < -1e-6f || d3 < -1e-6f;
        bool pos = d1 > 1e-6f || d2 > 1e-6f || d3 > 1e-6f;
        return !(neg && pos);
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>The point of the triangle straight above or below a ground-plane point.</summary>
    private Vector3 OnTriangle(Vector2 p, int t)
    {
        var (a, b, c) = Tri(t);
        var n = Vector3.Cross(b - a, c - a);
        // Solves the plane equation for the height; p.Y holds the world z. A triangle standing
        // upright has no single height there, so the first corner's is used.
        float y = MathF.Abs(n.Y) < 1e-9f ? a.Y : a.Y - (n.X * (p.X - a.X) + n.Z * (p.Y - a.Z)) / n.Y;
        return new Vector3(p.X, y, p.Y);
    }

    /// <summary>
    /// t is the fraction along p to p2, u along a to b. From (0,0) to (4,0) against (1,-1) to
    /// (1,1), denom is 8, t is 0.25 and u is 0.5. Parallel segments, overlapping ones included,
    /// count as not crossing.
    /// </summary>
    private static bool SegmentIntersect(Vector2 p, Vector2 p2, Vector2 a, Vector2 b, out float t)
    {
        var r = p2 - p;
        var s = b - a;
        float denom = Cross(r, s);
        t = 0;
        if (MathF.Abs(denom) < 1e-12f)
            return false;
        t = Cross(a - p, s) / denom;
        float u = Cross(a - p, r) / denom;
        // The slack on both ends keeps a segment that passes through a vertex from slipping
        // between its two edges.
        return t >= -1e-6f && t <= 1 + 1e-6f && u >= -1e-6f && u <= 1 + 1e-6f;
    }

    /// <summary>
    /// Tests the corners and edges in turn and returns at the first region that holds p; what
    /// remains projects into the interior. The order matters, as later tests rely on the dot
    /// products and exclusions of earlier ones.
    /// </summary>
    private static Vector3 ClosestOnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        var ab = b - a; var ac = c - a; var ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0 && d2 <= 0) return a;
        var bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0 && d4 <= d3) return b;
        float vc = d1 * d4 - d3 * d2;
        // Beside edge ab: for a (0,0,0), b (2,0,0), c (0,0,2) and p (1,0,-1), d1 is 2, d3 is -2
        // and vc is -8, so the result is halfway, at (1,0,0).
        if (vc <= 0 && d1 >= 0 && d3 <= 0) return a + ab * (d1 / (d1 - d3));
        var cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0 && d5 <= d6) return c;
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0 && d2 >= 0 && d6 <= 0) return a + ac * (d2 / (d2 - d6));
        float va = d3 * d6 - d5 * d4;
        if (va <= 0 && d4 - d3 >= 0 && d5 - d6 >= 0) return b + (c - b) * ((d4 - d3) / (d4 - d3 + (d5 - d6)));
        // va, vb and vc are unscaled barycentric weights; dividing by their sum makes them add up
        // to 1.
        float denom = 1f / (va + vb + vc);
        return a + ab * (vb * denom) + ac * (vc * denom);
    }
}
