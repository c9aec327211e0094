using Ardent.Engine;

namespace Ardent.Client.SceneHelpers;

/// <summary>The script side's record on a physics object: a tag and the script's own table.</summary>
public sealed class TablePhysical : Component
{
    private object? _table;

    // The script's own tag, apart from the object's tag.
    public new string Tag { get; set; } = "";

    /// <summary>Any script value; a held table reference is released when replaced or when the component goes.</summary>
    public object? Table
    {
        get => _table;
        set
        {
            if (ReferenceEquals(_table, value))
                return;
            (_table as IDisposable)?.Dispose();
            _table = value;
        }
    }

    protected override void OnDestroyed() => Table = null;
}
