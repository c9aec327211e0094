/*
 * Holds the engine's small value types: colours, rectangles, boxes and rays, plus extension
 * methods on planes. Ray passes its direction through MathX.Normalized, and Bounds.IntersectRay
 * and Planes.Raycast rely on that to give distances in world units. Ray.IntersectTriangle instead
 * takes a plain origin and direction and measures in lengths of that direction. The structs are
 * mutable, so setters, Encapsulate and Expand change only the copy they are called on. Inputs are
 * mostly stored as given, so negative sizes or colours above 1 stay until some method clamps them.
 */
using System.Numerics;

namespace Ardent.Engine;

/// <summary>A colour with float components; values are in gamma (sRGB) space unless a name says linear.</summary>
public struct Color : IEquatable<Color>
{
    /// <summary>
    /// Not clamped on assignment or in the operators, so a sum or product can exceed 1; ToByte
    /// limits the range when packing.
    /// </summary>
    public float R, G, B, A;

    public Color(float r, float g, float b, float a = 1f)
    {
        R = r; G = g; B = b; A = a;
    }

    public static Color White => new(1, 1, 1, 1);
    public static Color Black => new(0, 0, 0, 1);
    public static Color Clear => new(0, 0, 0, 0);
    public static Color Red => new(1, 0, 0, 1);
    public static Color Green => new(0, 1, 0, 1);
    public static Color Blue => new(0, 0, 1, 1);
    public static Color Gray => new(0.5f, 0.5f, 0.5f, 1);

    /// <summary>
    /// Dividing by 255, not 256, makes a byte of 255 come out as exactly 1.
    /// </summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Packs to 8-bit RGBA (rounded, clamped).</summary>
    public readonly (byte R, byte G, byte B, byte A) ToBytes() => (ToByte(R), ToByte(G), ToByte(B), ToByte(A));

    /// <summary>
    /// Clamping comes before the cast because a float outside 0..255 has no matching byte.
    /// MathF.Round takes halves to the even number, so 0.5 gives 127.5 and then 128.
    /// </summary>
    private static byte ToByte(float v) => (byte)MathF.Round(MathX.Clamp01(v) * 255f);

    /// <summary>Gamma to linear, the exact sRGB transfer curve; alpha is kept.</summary>
    public readonly Color Linear => new(ToLinear(R), ToLinear(G), ToLinear(B), A);

    /// <summary>Linear to gamma, the exact sRGB transfer curve; alpha is kept.</summary>
    public readonly Color Gamma => new(ToGamma(R), ToGamma(G), ToGamma(B), A);

    /// <summary>
    /// A straight segment near black joins a power curve above it. Negative input takes the
    /// straight branch, so the power never gets a negative base, which would give NaN. Example: 0.5
    /// gives (0.555 / 1.055)^2.4, about 0.214.
    /// </summary>
    public static float ToLinear(float c) =>
        c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);

    /// <summary>
    /// Inverse of ToLinear; the threshold is the other one seen from the linear side, 0.04045 /
    /// 12.92 = 0.0031308, so both functions switch branch at the same colour.
    /// </summary>
    public static float ToGamma(float c) =>
        c <= 0.0031308f ? c * 12.92f : 1.055f * MathF.Pow(c, 1f / 2.4f) - 0.055f;

    /// <summary>
    /// The weights add up to 1, so a grey keeps its own value. They apply to the components as
    /// stored, without converting to linear, and alpha is ignored.
    /// </summary>
    public readonly float Grayscale => 0.299f * R + 0.587f * G + 0.114f * B;

    public static Color Lerp(Color a, Color b, float t)
    {
        // Keeps the result between a and b; t outside 0..1 does not extrapolate.
        t = MathX.Clamp01(t);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    /// <summary>Hue, saturation, value in 0..1 to an opaque colour.</summary>
    public static Color FromHsv(float h, float s, float v)
    {
        // The whole part of the scaled hue picks one of six sectors and the fraction f is the
        // position inside it. Example: a scaled hue of 1.5 with s = v = 1 gives i = 1, p = 0, q =
        // 0.5, so the colour is (0.5, 1, 0).
        h = MathX.Repeat(h, 1f) * 6f;
        int i = (int)MathF.Floor(h);
        float f = h - i, p = v * (1 - s), q = v * (1 - s * f), t = v * (1 - s * (1 - f));
        // The modulo sends a scaled hue that comes out as exactly 6 back to the red sector 0
        // instead of the default arm, which is sector 5.
        return (i % 6) switch
        {
            0 => new Color(v, t, p),
            1 => new Color(q, v, p),
            2 => new Color(p, v, t),
            3 => new Color(p, q, v),
            4 => new Color(t, p, v),
            _ => new Color(v, p, q),
        };
    }

    public readonly Vector4 ToVector4() => new(R, G, B, A);

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    public static Color operator *(Color a, float s) => new(a.R * s, a.G * s, a.B * s, a.A * s);
    public static Color operator +(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
    public static bool operator ==(Color a, Color b) => a.Equals(b);
    public static bool operator !=(Color a, Color b) => !a.Equals(b);

    /// <summary>
    /// Compares exactly, without tolerance, so colours that went through arithmetic may differ in
    /// the last bits. Both operators and the object overload end here; GetHashCode must use the
    /// same fields.
    /// </summary>
    public readonly bool Equals(Color o) => R == o.R && G == o.G && B == o.B && A == o.A;
    public override readonly bool Equals(object? obj) => obj is Color c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(R, G, B, A);
    public override readonly string ToString() => $"RGBA({R:F3}, {G:F3}, {B:F3}, {A:F3})";
}

/// <summary>An axis-aligned rectangle: position of its minimum corner and its size.</summary>
public struct Rect : IEquatable<Rect>
{
    /// <summary>
    /// Sizes are not checked. With a negative Width or Height the maximum lies below the minimum
    /// and Contains is false for every point.
    /// </summary>
    public float X, Y, Width, Height;

    public Rect(float x, float y, float width, float height)
    {
        X = x; Y = y; Width = width; Height = height;
    }

    /// <summary>
    /// The corners are not sorted; swapped arguments give a negative size.
    /// </summary>
    public static Rect MinMax(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);

    public readonly float XMin => X;
    public readonly float YMin => Y;
    public readonly float XMax => X + Width;
    public readonly float YMax => Y + Height;
    public readonly Vector2 Position => new(X, Y);
    public readonly Vector2 Size => new(Width, Height);
    public readonly Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public readonly Vector2 Min => new(X, Y);
    public readonly Vector2 Max => new(XMax, YMax);

    /// <summary>True when the point is inside; the maximum edges are excluded.</summary>
    public readonly bool Contains(Vector2 p) => p.X >= XMin && p.X < XMax && p.Y >= YMin && p.Y < YMax;

    /// <summary>
    /// Strict comparisons, so rectangles that only touch do not overlap: x ranges 0..1 and 1..2
    /// fail because 1 &lt; 1 is false.
    /// </summary>
    public readonly bool Overlaps(Rect o) => o.XMax > XMin && o.XMin < XMax && o.YMax > YMin && o.YMin < YMax;

    /// <summary>Maps a point inside the rectangle to 0..1 coordinates.</summary>
    public readonly Vector2 PointToNormalized(Vector2 p) => new(
        Width == 0 ? 0 : MathX.Clamp01((p.X - X) / Width),
        Height == 0 ? 0 : MathX.Clamp01((p.Y - Y) / Height));

    public static bool operator ==(Rect a, Rect b) => a.Equals(b);
    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);
    public readonly bool Equals(Rect o) => X == o.X && Y == o.Y && Width == o.Width && Height == o.Height;
    public override readonly bool Equals(object? obj) => obj is Rect r && Equals(r);
    public override readonly int GetHashCode() => HashCode.Combine(X, Y, Width, Height);
    public override readonly string ToString() => $"(x:{X}, y:{Y}, width:{Width}, height:{Height})";
}

/// <summary>An axis-aligned box given by its centre and half size.</summary>
public struct Bounds : IEquatable<Bounds>
{
    public Vector3 Center;
    /// <summary>
    /// Half the size on each axis. The constructor and Size take the full size and halve it, while
    /// writing this field directly does not.
    /// </summary>
    public Vector3 Extents;

    public Bounds(Vector3 center, Vector3 size)
    {
        Center = center;
        Extents = size * 0.5f;
    }

    public static Bounds MinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    public Vector3 Size
    {
        readonly get => Extents * 2f;
        // The centre stays put, so the box grows or shrinks evenly on both sides.
        set => Extents = value * 0.5f;
    }

    public readonly Vector3 Min => Center - Extents;
    public readonly Vector3 Max => Center + Extents;

    /// <summary>
    /// Rebuilds the box from the joined corners, so the centre moves too. A default box is a point
    /// at the origin and keeps the origin inside; start from the first real point instead.
    /// </summary>
    public void Encapsulate(Vector3 p) => this = MinMax(Vector3.Min(Min, p), Vector3.Max(Max, p));

    public void Encapsulate(Bounds b)
    {
        var min = Vector3.Min(Min, b.Min);
        var max = Vector3.Max(Max, b.Max);
        this = MinMax(min, max);
    }

    /// <summary>
    /// The amount is added to the full size, so each face moves by half of it: Expand(2) takes
    /// extents of 1 to 2 and the size from 2 to 4.
    /// </summary>
    public void Expand(float amount) => Extents += new Vector3(amount * 0.5f);

    /// <summary>
    /// Unlike Rect.Contains, the maximum faces count as inside.
    /// </summary>
    public readonly bool Contains(Vector3 p)
    {
        var min = Min; var max = Max;
        return p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y && p.Z >= min.Z && p.Z <= max.Z;
    }

    /// <summary>
    /// Boxes that merely touch do intersect, unlike in Rect.Overlaps.
    /// </summary>
    public readonly bool Intersects(Bounds o)
    {
        var a0 = Min; var a1 = Max; var b0 = o.Min; var b1 = o.Max;
        return a0.X <= b1.X && a1.X >= b0.X && a0.Y <= b1.Y && a1.Y >= b0.Y && a0.Z <= b1.Z && a1.Z >= b0.Z;
    }

    public readonly Vector3 ClosestPoint(Vector3 p) => Vector3.Clamp(p, Min, Max);

    /// <summary>
    /// Zero for a point inside, since ClosestPoint then returns the point itself.
    /// </summary>
    public readonly float SqrDistance(Vector3 p) => Vector3.DistanceSquared(p, ClosestPoint(p));

    /// <summary>Slab test; distance along the ray to the entry point (0 when the origin is inside).</summary>
    public readonly bool IntersectRay(Ray ray, out float distance)
    {
        // tMin..tMax is the stretch of the ray inside the slabs tested so far. Starting at 0
        // rejects boxes behind the origin and gives 0 when the origin is inside.
        float tMin = 0f, tMax = float.PositiveInfinity;
        var min = Min; var max = Max;
        for (int i = 0; i < 3; i++)
        {
            float o = ray.Origin[i], d = ray.Direction[i], lo = min[i], hi = max[i];
            // A ray parallel to this slab cannot be divided by d: it either misses outright or the
            // axis sets no limit.
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < lo || o > hi)
                {
                    distance = 0f;
                    return false;
                }
                continue;
            }
            float inv = 1f / d;
            float t0 = (lo - o) * inv, t1 = (hi - o) * inv;
            // A negative direction enters through the high face, so the two distances are put in
            // order.
            if (t0 > t1)
                (t0, t1) = (t1, t0);
            tMin = MathF.Max(tMin, t0);
            tMax = MathF.Min(tMax, t1);
            // An empty stretch means the ray left one slab before entering another. Example: from
            // (-3, 0, 0) along +X to a box of extents 1 at the origin, X gives 2..4 and the
            // distance is 2.
            if (tMin > tMax)
            {
                distance = 0f;
                return false;
            }
        }
        distance = tMin;
        return true;
    }

    /// <summary>The box that holds this one after transforming it by a matrix.</summary>
    public readonly Bounds Transform(in Matrix4x4 m)
    {
        var c = Vector3.Transform(Center, m);
        // Absolute values add up the furthest reach of each rotated axis, whatever its sign. A
        // cube of extents 1 turned 45 degrees about Y gets X extents of 0.707 + 0.707 = 1.414, so
        // repeated transforms can keep enlarging the box.
        var e = new Vector3(
            MathF.Abs(m.M11) * Extents.X + MathF.Abs(m.M21) * Extents.Y + MathF.Abs(m.M31) * Extents.Z,
            MathF.Abs(m.M12) * Extents.X + MathF.Abs(m.M22) * Extents.Y + MathF.Abs(m.M32) * Extents.Z,
            MathF.Abs(m.M13) * Extents.X + MathF.Abs(m.M23) * Extents.Y + MathF.Abs(m.M33) * Extents.Z);
        // Set by fields because the constructor would halve the extents again.
        return new Bounds { Center = c, Extents = e };
    }

    public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);
    public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);
    public readonly bool Equals(Bounds o) => Center == o.Center && Extents == o.Extents;
    public override readonly bool Equals(object? obj) => obj is Bounds b && Equals(b);
    public override readonly int GetHashCode() => HashCode.Combine(Center, Extents);
    public override readonly string ToString() => $"Center: {Center}, Extents: {Extents}";
}

/// <summary>A half-line; the direction is kept normalised.</summary>
public struct Ray
{
    /// <summary>
    /// Written only through MathX.Normalized, except that default(Ray) skips the constructor and
    /// has a zero direction.
    /// </summary>
    private Vector3 _direction;

    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        _direction = MathX.Normalized(direction);
    }

    public Vector3 Origin { get; set; }

    public Vector3 Direction
    {
        readonly get => _direction;
        set => _direction = MathX.Normalized(value);
    }

    public readonly Vector3 GetPoint(float distance) => Origin + _direction * distance;

    /// <summary>Where a ray from <paramref name="origin"/> along <paramref name="dir"/> meets triangle abc (either face), as a distance along it.</summary>
    public static bool IntersectTriangle(Vector3 origin, Vector3 dir, Vector3 a, Vector3 b, Vector3 c, out float distance)
    {
        distance = 0;
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(dir, e2);
        // Near zero when the ray is parallel to the triangle or the triangle has almost no area.
        // Its sign tells the face, and testing the absolute value accepts both.
        float det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-9f)
            return false;
        float inv = 1f / det;
        var s = origin - a;
        // u and v are the weights of b and c at the hit point; outside 0..1, or summing above 1,
        // the point is off the triangle. Edges count as hits.
        float u = Vector3.Dot(s, p) * inv;
        if (u < 0 || u > 1)
            return false;
        var q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(dir, q) * inv;
        if (v < 0 || u + v > 1)
            return false;
        // Negative when the triangle is behind the origin; the method then returns false, so read
        // the distance only on true.
        distance = Vector3.Dot(e2, q) * inv;
        return distance >= 0;
    }

    public override readonly string ToString() => $"Origin: {Origin}, Dir: {_direction}";
}

/// <summary>Helpers over System.Numerics.Plane (normal and distance, n.p + d = 0).</summary>
public static class Planes
{
    public static Plane FromNormalAndPoint(Vector3 normal, Vector3 point)
    {
        var n = MathX.Normalized(normal);
        // D is chosen so that SignedDistance is zero at the point. Normal (0, 2, 0) through (0, 3,
        // 0) gives D = -3, and a point at height 5 is then 2 away.
        return new Plane(n, -Vector3.Dot(n, point));
    }

    /// <summary>
    /// The order of the points sets the facing, by the right-hand rule; swapping two flips the
    /// normal. Points on one line give a zero cross product and so no usable normal.
    /// </summary>
    public static Plane FromPoints(Vector3 a, Vector3 b, Vector3 c) =>
        FromNormalAndPoint(Vector3.Cross(b - a, c - a), a);

    /// <summary>
    /// A true distance only when the plane's normal has unit length; ClosestPoint depends on this
    /// as well.
    /// </summary>
    public static float SignedDistance(this Plane p, Vector3 point) => Vector3.Dot(p.Normal, point) + p.D;

    /// <summary>
    /// A point exactly on the plane is not on the positive side.
    /// </summary>
    public static bool GetSide(this Plane p, Vector3 point) => p.SignedDistance(point) > 0f;

    public static Vector3 ClosestPoint(this Plane p, Vector3 point) => point - p.Normal * p.SignedDistance(point);

    /// <summary>Distance along the ray to the plane; false when parallel or behind.</summary>
    public static bool Raycast(this Plane p, Ray ray, out float distance)
    {
        float denom = Vector3.Dot(ray.Direction, p.Normal);
        float num = -p.SignedDistance(ray.Origin);
        if (MathF.Abs(denom) < 1e-12f)
        {
            distance = 0f;
            return false;
        }
        // Works from either side, as both signs flip together. An origin on the plane gives 0 and
        // therefore false.
        distance = num / denom;
        return distance > 0f;
    }
}
