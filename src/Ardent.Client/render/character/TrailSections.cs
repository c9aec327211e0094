using System.Numerics;

namespace Ardent.Client.Render.Character;

/// <summary>
/// Recorded sections, newest first, in a ring of reused point arrays: recording and trimming
/// allocate nothing once the ring has grown to the trail's size.
/// </summary>
public sealed class TrailSections
{
    private Vector3[][] _ring = [];
    private Vector3[] _dirs = [];
    private int _head, _count, _points;

    public int Count => _count;

    public int PointsPerSection => _points;

    /// <summary>The points of section <paramref name="i"/> (0 = newest).</summary>
    public Vector3[] this[int i] => _ring[Slot(i)];

    /// <summary>The spread direction of section <paramref name="i"/>.</summary>
    public ref Vector3 Direction(int i) => ref _dirs[Slot(i)];

    public void Reset(int points)
    {
        _points = points;
        _ring = [];
        _dirs = [];
        _head = _count = 0;
    }

    public void Clear() => _head = _count = 0;

    /// <summary>A new newest section (index 0); fill its points in place.</summary>
    public Vector3[] Push()
    {
        if (_count == _ring.Length)
            Grow();
        _head = (_head - 1 + _ring.Length) % _ring.Length;
        _count++;
        return _ring[_head];
    }

    public void TrimTo(int max)
    {
        if (_count > max)
            _count = Math.Max(0, max);
    }

    private int Slot(int i)
    {
        if ((uint)i >= (uint)_count)
            throw new ArgumentOutOfRangeException(nameof(i));
        return (_head + i) % _ring.Length;
    }

    private void Grow()
    {
        int size = Math.Max(16, _ring.Length * 2);
        var ring = new Vector3[size][];
        var dirs = new Vector3[size];
        for (int i = 0; i < _count; i++)
        {
            ring[i] = _ring[Slot(i)];
            dirs[i] = _dirs[Slot(i)];
        }
        for (int i = _count; i < size; i++)
            ring[i] = new Vector3[_points];
        _ring = ring;
        _dirs = dirs;
        _head = 0;
    }
}
