using System.Numerics;

namespace Ardent.Engine.Navigation;

/// <summary>A path found on a navigation mesh: its corners from start to end and how complete it is.</summary>
public sealed class NavPath
{
    private readonly List<Vector3> _corners = new();

    public PathStatus Status { get; private set; } = PathStatus.Invalid;

    public IReadOnlyList<Vector3> Corners => _corners;

    public int CornerCount => _corners.Count;

    /// <summary>Finds the path from <paramref name="source"/> to <paramref name="target"/> on <paramref name="mesh"/> (the active one when null).</summary>
    public static NavPath Calculate(Vector3 source, Vector3 target, int areaMask = NavMesh.AllAreas, NavMesh? mesh = null)
    {
        var path = new NavPath();
        mesh ??= NavMesh.Active;
        path.Status = mesh is null ? PathStatus.Invalid : mesh.CalculatePath(source, target, areaMask, path._corners);
        return path;
    }

    public void Clear()
    {
        _corners.Clear();
        Status = PathStatus.Invalid;
    }
}
