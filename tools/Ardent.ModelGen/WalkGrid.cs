using System.Globalization;
using System.Numerics;
using System.Text;

namespace Ardent.ModelGen;

/// <summary>
/// The world's walkable ground as a grid of one-metre cells, written beside the scene for programs
/// without the engine (the development game server's simulated players): a cell is walkable when
/// the client's navigation surface would be there (slope, water line, obstacles with a margin for
/// the walker), and every cell carries the ground height.
/// </summary>
public static class WalkGrid
{
    public const string Path = "scenes/world/World.walk";
    public const float Cell = 1f;
    public const float MaxSlope = 38f;
    // Half a walker's width kept clear of obstacles, as the navigation mesh keeps its triangles.
    private const float Margin = 0.35f;

    /// <summary>What stands on the ground: a circle, or a box of <paramref name="Size"/> grown by the radius.</summary>
    public readonly record struct Obstacle(Vector2 Position, float Radius, Vector2 Size, float Yaw);

    public static string Text(IReadOnlyList<Obstacle> obstacles)
    {
        int n = (int)(2 * Ground.Extent / Cell);
        float origin = -Ground.Extent;
        var sb = new StringBuilder();
        sb.Append("# The demo world's walkable cells ('.') and heights in centimetres, written by tools/Ardent.ModelGen.\n");
        sb.Append("walk 1\n");
        sb.Append("origin ").Append(N(origin)).Append(' ').Append(N(origin)).Append('\n');
        sb.Append("cell ").Append(N(Cell)).Append('\n');
        sb.Append("size ").Append(n).Append(' ').Append(n).Append('\n');
        sb.Append("spawn 0 0\n");
        float minCos = MathF.Cos(MaxSlope * MathF.PI / 180f);
        for (int j = 0; j < n; j++)
        {
            var row = new StringBuilder(n);
            for (int i = 0; i < n; i++)
            {
                float x = origin + (i + 0.5f) * Cell, z = origin + (j + 0.5f) * Cell;
                bool ok = Ground.Height(x, z) >= Ground.WaterLevel + 0.15f && Ground.Normal(x, z).Y >= minCos
                    && !obstacles.Any(o => Blocks(o, new Vector2(x, z)));
                row.Append(ok ? '.' : '#');
            }
            sb.Append("row ").Append(row).Append('\n');
        }
        for (int j = 0; j < n; j++)
        {
            sb.Append("heights");
            for (int i = 0; i < n; i++)
            {
                float x = origin + (i + 0.5f) * Cell, z = origin + (j + 0.5f) * Cell;
                sb.Append(' ').Append(((int)MathF.Round(Ground.Height(x, z) * 100)).ToString(CultureInfo.InvariantCulture));
            }
            sb.Append('\n');
        }
        return sb.ToString();
    }

    private static bool Blocks(Obstacle o, Vector2 p)
    {
        var d = p - o.Position;
        float r = o.Radius + Margin;
        if (o.Size == Vector2.Zero)
            return d.LengthSquared() <= r * r;
        float c = MathF.Cos(o.Yaw * MathF.PI / 180f), s = MathF.Sin(o.Yaw * MathF.PI / 180f);
        var q = new Vector2(c * d.X - s * d.Y, s * d.X + c * d.Y);
        return MathF.Abs(q.X) <= o.Size.X * 0.5f + r && MathF.Abs(q.Y) <= o.Size.Y * 0.5f + r;
    }

    private static string N(float f) => f.ToString("R", CultureInfo.InvariantCulture);
}
