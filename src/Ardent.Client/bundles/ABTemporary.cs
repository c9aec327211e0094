namespace Ardent.Client.Bundles;

/// <summary>
/// Holds one sign on a changing set of bundles: a new set adds the sign to the bundles that are
/// new and removes it from those that dropped out, so bundles shared between sets stay loaded.
/// Loads nothing itself.
/// </summary>
public sealed class ABTemporary
{
    private readonly string _sign;
    private readonly List<string> _list = new();
    private readonly ABDLManager _ABDLManager;

    public ABTemporary(string sign)
    {
        _sign = sign ?? "";
        _ABDLManager = ABDLManager.GetInstance();
    }

    /// <summary>Makes the sign cover exactly <paramref name="path"/> and their dependencies.</summary>
    public void Temporary(string[] path)
    {
        var order = _ABDLManager.GetDependencies(path, true);
        var wanted = new HashSet<string>(order, StringComparer.Ordinal);
        foreach (var p in _list.ToArray())
        {
            if (wanted.Contains(p))
                continue;
            _ABDLManager.DownLoader(p).UnLoad(_sign);
            _list.Remove(p);
        }
        foreach (var p in order)
        {
            if (_list.Contains(p))
                continue;
            _ABDLManager.DownLoader(p).AddSign(_sign);
            _list.Add(p);
        }
    }

    /// <summary>Removes the sign from every bundle in the set and empties it.</summary>
    public void Destroy()
    {
        foreach (var p in _list)
            _ABDLManager.DownLoader(p).UnLoad(_sign);
        _list.Clear();
    }
}
