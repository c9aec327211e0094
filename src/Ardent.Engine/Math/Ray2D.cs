using System.Numerics;

namespace Ardent.Engine;

/// <summary>A ray in the plane: an origin and a unit direction.</summary>
public readonly struct Ray2D
{
    public Ray2D(Vector2 origin, Vector2 direction)
    {
        Origin = origin;
        float m = direction.Length();
        Direction = m > 1e-5f ? direction / m : Vector2.Zero;
    }

    public Vector2 Origin { get; }
    public Vector2 Direction { get; }

    public Vector2 GetPoint(float distance) => Origin + Direction * distance;

    public override string ToString() => $"Origin: {Origin}, Dir: {Direction}";
}
