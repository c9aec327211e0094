using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Ardent.Engine.Raylib;

/// <summary>
/// Every mouse button press and release in arrival order. raylib keeps only the state left by the last
/// event of a poll, so a press and release between two frames would leave no trace; this sits in front of
/// raylib's own mouse-button callback in the window's callback table and records each event first.
/// </summary>
internal static unsafe class ButtonEdges
{
    private static delegate* unmanaged<nint, int, int, int, void> _chained;
    private static readonly Queue<(int Button, bool Pressed)> _events = new();
    private static nint* _slot;

    /// <summary>True once the hook is in place; without it the window falls back to the state raylib keeps.</summary>
    public static bool Installed => _slot != null;

    // GLFW 3.4's callback table inside its window record: pos, size, close, refresh, focus, iconify, maximize,
    // framebuffer size, content scale, mouse button, cursor pos, cursor enter, scroll, key, char, char mods, drop.
    // raylib sets the ones marked true; the pattern of set and empty slots finds the table without its offset.
    private static readonly bool?[] Pattern =
        [null, true, false, false, true, true, true, false, null, true, true, true, true, true, true, false, true];

    private const int MouseButtonSlot = 9;

    public static void Install(nint window)
    {
        if (window == 0 || Installed || !OperatingSystem.IsLinux())
            return;
        var code = RaylibCode();
        if (code.Count == 0)
            return;
        bool InCode(nint p) => code.Any(r => (ulong)p >= r.Start && (ulong)p < r.End);
        var record = (nint*)window;
        const int scan = 4096 / 8;
        for (int i = 0; i + Pattern.Length <= scan; i++)
        {
            bool match = true;
            for (int k = 0; k < Pattern.Length && match; k++)
            {
                nint p = record[i + k];
                match = Pattern[k] switch
                {
                    true => InCode(p),
                    false => p == 0,
                    _ => p == 0 || InCode(p),
                };
            }
            if (!match)
                continue;
            _slot = record + i + MouseButtonSlot;
            _chained = (delegate* unmanaged<nint, int, int, int, void>)*_slot;
            *_slot = (nint)(delegate* unmanaged<nint, int, int, int, void>)&OnMouseButton;
            return;
        }
    }

    /// <summary>Puts raylib's own callback back (before the window closes).</summary>
    public static void Uninstall()
    {
        if (_slot == null)
            return;
        *_slot = (nint)_chained;
        _slot = null;
        lock (_events) _events.Clear();
    }

    /// <summary>Takes the events recorded since the last call, oldest first.</summary>
    public static bool TryTake(out int button, out bool pressed)
    {
        lock (_events)
        {
            if (_events.TryDequeue(out var e))
            {
                (button, pressed) = e;
                return true;
            }
        }
        (button, pressed) = (0, false);
        return false;
    }

    [UnmanagedCallersOnly]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        try
        {
            lock (_events)
            {
                if (_events.Count < 256)
                    _events.Enqueue((button, action != 0));
            }
        }
        catch
        {
            // Nothing may unwind into the window library.
        }
        _chained(window, button, action, mods);
    }

    private static List<(ulong Start, ulong End)> RaylibCode()
    {
        var ranges = new List<(ulong, ulong)>();
        try
        {
            foreach (var line in File.ReadLines("/proc/self/maps"))
            {
                var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length < 6 || !parts[1].Contains('x') || !parts[5].EndsWith("libraylib.so", StringComparison.Ordinal) && !parts[5].Contains("libraylib.so.", StringComparison.Ordinal))
                    continue;
                var span = parts[0].Split('-');
                ranges.Add((ulong.Parse(span[0], NumberStyles.HexNumber, CultureInfo.InvariantCulture), ulong.Parse(span[1], NumberStyles.HexNumber, CultureInfo.InvariantCulture)));
            }
        }
        catch (IOException) { }
        return ranges;
    }
}
