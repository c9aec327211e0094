/*
 * Holds a read-only grid of ground cells and answers whether a point or a straight line is
 * walkable, how high the ground is, and where a new player can stand. Load reads the file and
 * Parse checks it line by line, building a map only when the text is complete. The queries share
 * one row-major layout, with column i along x and row j along z. Nothing writes to the arrays
 * after Parse, so queries may run in any order and concurrently.
 */
using System.Globalization;
using System.Numerics;

namespace Ardent.GameServer;

/// <summary>
/// The world's walkable ground as the demo's generator writes it beside the scene (World.walk):
/// one-metre cells that are walkable or not, and their ground heights. The simulated players walk
/// on it in straight lines between walkable cells, and spawn points are chosen on it.
/// </summary>
public sealed class WalkMap
{
    /// <summary>
    /// Both arrays hold Width * Depth entries, and cell (i, j) sits at j * Width + i.
    /// </summary>
    private readonly bool[] _walkable;
    private readonly float[] _heights;

    private WalkMap(float originX, float originZ, float cell, int width, int depth, Vector2 spawn, bool[] walkable, float[] heights)
    {
        OriginX = originX;
        OriginZ = originZ;
        Cell = cell;
        Width = width;
        Depth = depth;
        Spawn = spawn;
        _walkable = walkable;
        _heights = heights;
    }

    /// <summary>
    /// The origin is the low corner of cell (0, 0), not its centre; Height allows for this with its
    /// half-cell shift.
    /// </summary>
    public float OriginX { get; }
    public float OriginZ { get; }
    public float Cell { get; }
    public int Width { get; }
    public int Depth { get; }

    /// <summary>The centre that players spawn around.</summary>
    public Vector2 Spawn { get; }

    /// <summary>The file name the generator gives the map, looked for beside this program.</summary>
    public const string FileName = "World.walk";

    public static WalkMap Load(string path)
    {
        try
        {
            return Parse(File.ReadAllLines(path));
        }
        catch (FormatException e)
        {
            // Only format errors gain the path; I/O exceptions from reading the file pass through
            // unchanged.
            throw new FormatException($"{path}: {e.Message}", e);
        }
    }

    public static WalkMap Parse(IEnumerable<string> lines)
    {
        // These defaults stand when the origin, cell or spawn line is absent; the header, size and
        // both kinds of row are required.
        float ox = 0, oz = 0, cell = 1;
        int w = 0, d = 0, rows = 0, heightRows = 0;
        var spawn = Vector2.Zero;
        // Null until a size line is read, which is how a row that comes before it gets refused.
        bool[]? walk = null;
        float[]? heights = null;
        bool seenHeader = false;
        foreach (var raw in lines)
        {
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#')
                continue;
            var words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            switch (words[0])
            {
                case "walk":
                    if (words.Length < 2 || words[1] != "1")
                        throw new FormatException("not a walk map of version 1");
                    seenHeader = true;
                    break;
                case "origin":
                    ox = F(words, 1);
                    oz = F(words, 2);
                    break;
                case "cell":
                    cell = F(words, 1);
                    if (!(cell > 0))
                        throw new FormatException("the cell size must be positive");
                    break;
                case "size":
                    w = I(words, 1);
                    d = I(words, 2);
                    // Multiplied as long because 65536 x 65536 would wrap to 0 as an int and pass;
                    // after this check w * d fits an int.
                    if (w <= 0 || d <= 0 || (long)w * d > 4_000_000)
                        throw new FormatException("a map size from 1x1 to 4 million cells");
                    walk = new bool[w * d];
                    heights = new float[w * d];
                    break;
                case "spawn":
                    spawn = new Vector2(F(words, 1), F(words, 2));
                    break;
                case "row":
                    // The row must be one unbroken word of w characters, and rows < d keeps the
                    // writes below inside the array.
                    if (walk is null || rows >= d || words.Length != 2 || words[1].Length != w)
                        throw new FormatException($"row {rows + 1} does not fit the size");
                    for (int i = 0; i < w; i++)
                        walk[rows * w + i] = words[1][i] == '.';
                    rows++;
                    break;
                case "heights":
                    if (heights is null || heightRows >= d || words.Length != w + 1)
                        throw new FormatException($"height row {heightRows + 1} does not fit the size");
                    for (int i = 0; i < w; i++)
                        heights[heightRows * w + i] = I(words, i + 1) / 100f;
                    heightRows++;
                    break;
                default:
                    throw new FormatException("unknown line '" + words[0] + "'");
            }
        }
        if (!seenHeader || walk is null || heights is null || rows != d || heightRows != d)
            throw new FormatException("the map is incomplete");
        return new WalkMap(ox, oz, cell, w, d, spawn, walk, heights);
    }

    /// <summary>
    /// Invariant culture keeps '.' the decimal separator on any machine. A missing word, NaN or
    /// infinity throws, so no such value reaches the grid arithmetic.
    /// </summary>
    private static float F(string[] words, int i) =>
        i < words.Length && float.TryParse(words[i], NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && float.IsFinite(f)
            ? f : throw new FormatException($"'{string.Join(' ', words)}': a number expected");

    private static int I(string[] words, int i) =>
        i < words.Length && int.TryParse(words[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n)
            ? n : throw new FormatException($"'{words[0]}': a whole number expected");

    private bool CellOf(float x, float z, out int i, out int j)
    {
        // Floor, not a plain cast: 0.3 cells before the origin must give -1 (outside), where a
        // cast would round to 0 and count as inside.
        i = (int)MathF.Floor((x - OriginX) / Cell);
        j = (int)MathF.Floor((z - OriginZ) / Cell);
        return i >= 0 && j >= 0 && i < Width && j < Depth;
    }

    public bool IsWalkable(float x, float z) => CellOf(x, z, out int i, out int j) && _walkable[j * Width + i];

    /// <summary>The ground height, blended between the cell centres around the point.</summary>
    public float Height(float x, float z)
    {
        // Heights belong to cell centres, hence the half-cell shift. With origin 0 and cell 1, x =
        // 2.25 gives fx = 1.75: a quarter of column 1 and three quarters of column 2. Clamping
        // gives points beyond the map the height of its edge.
        float fx = Math.Clamp((x - OriginX) / Cell - 0.5f, 0, Width - 1), fz = Math.Clamp((z - OriginZ) / Cell - 0.5f, 0, Depth - 1);
        // Stopping at Width - 2 leaves a right-hand neighbour, so the last centre is reached with
        // tx = 1. In a map one cell wide, i and i1 are both 0.
        int i = Math.Min((int)fx, Width - 2 < 0 ? 0 : Width - 2), j = Math.Min((int)fz, Depth - 2 < 0 ? 0 : Depth - 2);
        int i1 = Math.Min(i + 1, Width - 1), j1 = Math.Min(j + 1, Depth - 1);
        float tx = fx - i, tz = fz - j;
        float a = _heights[j * Width + i] + (_heights[j * Width + i1] - _heights[j * Width + i]) * tx;
        float b = _heights[j1 * Width + i] + (_heights[j1 * Width + i1] - _heights[j1 * Width + i]) * tx;
        return a + (b - a) * tz;
    }

    /// <summary>True when every point of the straight line lies on walkable cells (tested every half cell).</summary>
    public bool IsClear(Vector2 from, Vector2 to)
    {
        float length = Vector2.Distance(from, to);
        // At least one step, so equal end points don't divide 0 by 0. With cell 1, a length of 1.2
        // gives 3 steps, hence 4 samples 0.4 apart, both ends included.
        int steps = Math.Max(1, (int)MathF.Ceiling(length / (Cell * 0.5f)));
        for (int s = 0; s <= steps; s++)
        {
            var p = Vector2.Lerp(from, to, s / (float)steps);
            // The vector's Y carries the world's z.
            if (!IsWalkable(p.X, p.Y))
                return false;
        }
        return true;
    }

    /// <summary>
    /// A walkable point around <see cref="Spawn"/> at least <paramref name="apart"/> from every point
    /// of <paramref name="taken"/>: the centre itself while it is free, then rings outward, so the
    /// first players stand close.
    /// </summary>
    public Vector2 SpawnPoint(IReadOnlyList<Vector2> taken, float apart = 1.5f)
    {
        for (int ring = 0; ring < 40; ring++)
        {
            float radius = 1.5f * ring;
            // Rounding down keeps neighbours on a ring about apart or more from each other: by
            // default ring 1 (radius 1.5) gets 6 candidates and ring 2 gets 12. Ring 0 has radius
            // 0, so one candidate is enough.
            int around = ring == 0 ? 1 : Math.Max(6, (int)(MathF.Tau * radius / apart));
            for (int k = 0; k < around; k++)
            {
                // The 0.7 radian turn per ring stops candidates from lining up along the same
                // rays.
                float a = MathF.Tau * k / around + ring * 0.7f;
                var p = Spawn + new Vector2(MathF.Sin(a), MathF.Cos(a)) * radius;
                if (!IsWalkable(p.X, p.Y))
                    continue;
                bool free = true;
                // Comparing squares avoids a root; a point exactly apart away still counts as
                // free.
                foreach (var t in taken)
                    if (Vector2.DistanceSquared(t, p) < apart * apart)
                    {
                        free = false;
                        break;
                    }
                if (free)
                    return p;
            }
        }
        // Reached when no candidate out to radius 58.5 fits; the centre is then returned without
        // regard to cells or taken points, so callers get a position in every case.
        return Spawn;
    }
}
