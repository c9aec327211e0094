using Ardent.Engine;

namespace Ardent.Client.Render.Quality;

internal sealed partial class QualityContext
{
    public DBOPMgr? Dbop;
}

/// <summary>The registry of tier-dependent objects; one per runtime, made on first use.</summary>
public sealed class DBOPMgr
{
    private List<DisableBasedOnGraphicsQuality>? _dbops;

    public static DBOPMgr Instance => QualityContext.Current.Dbop ??= new DBOPMgr();

    /// <summary>Applies the rule once and keeps the component; one already registered is ignored.</summary>
    public void RegisterDBOP(DisableBasedOnGraphicsQuality dbop)
    {
        if (dbop is null || (_dbops is not null && _dbops.Contains(dbop)))
            return;
        HandleDBOP(dbop);
        (_dbops ??= new()).Add(dbop);
    }

    public void UnregisterDBOP(DisableBasedOnGraphicsQuality dbop) => _dbops?.Remove(dbop);

    /// <summary>Applies the rule to every registered component, in registration order.</summary>
    public void OnGraphicsDetailsChanged()
    {
        if (_dbops is null)
            return;
        for (int i = 0; i < _dbops.Count; i++)
            HandleDBOP(_dbops[i]);
    }

    internal int Count => _dbops?.Count ?? 0;

    private static void HandleDBOP(DisableBasedOnGraphicsQuality dbop)
    {
        if (!EngineObject.IsAlive(dbop))
            return;
        var go = dbop.SceneObject;
        var tier = GraphicsDetails.QualityLevel;
        if (go.ActiveSelf && tier < dbop._graphicsDetailsLevel)
            go.SetActive(false);
        else if (!go.ActiveSelf && tier >= dbop._graphicsDetailsLevel)
            go.SetActive(true);
    }
}

/// <summary>Keeps its object active only from a given graphics tier up.</summary>
public sealed class DisableBasedOnGraphicsQuality : Behaviour
{
    /// <summary>The lowest tier at which the object is active.</summary>
    public GraphicsDetails.Quality _graphicsDetailsLevel = GraphicsDetails.Quality.Medium;

    protected override void OnCreated()
    {
        if (Enabled)
            DBOPMgr.Instance.RegisterDBOP(this);
    }

    protected override void OnDestroyed() => DBOPMgr.Instance.UnregisterDBOP(this);
}
