namespace Ardent.Engine;

/// <summary>
/// Places a copy of an object template under its object when created, so that scenes and other
/// templates can use templates (a tree placed many times, a model imported from a file).
/// </summary>
public sealed class TemplateInstance : Component
{
    private ObjectTemplate? _template;

    /// <summary>The copy made under this object, or null.</summary>
    public SceneObject? Instance { get; private set; }

    public ObjectTemplate? Template
    {
        get => _template;
        set
        {
            _template = value;
            if (IsCreated)
                Spawn();
        }
    }

    private bool IsCreated { get; set; }

    protected override void OnCreated()
    {
        IsCreated = true;
        Spawn();
    }

    private void Spawn()
    {
        if (Instance is not null)
            EngineObject.DestroyImmediate(Instance);
        Instance = null;
        if (_template is null || _template.IsDestroyed)
            return;
        Instance = _template.Instantiate(Transform);
    }
}
