using Ardent.Client.Render.Quality;
using Ardent.Engine;
using Ardent.Engine.Rendering;

namespace Ardent.Client.SceneHelpers;

/// <summary>Holds one colour on every material of its renderer, so that an animation of <see cref="color"/> drives them all.</summary>
public sealed class ChangeMaterialColor : Behaviour
{
    public Color color = Color.White;
    private Material?[] _materials = [];

    protected override void OnCreated()
    {
        if (SceneObject.GetComponent<Renderer>() is not { } r)
            return;
        _materials = r.Materials;
        if (_materials.Length > 0 && _materials[0] is { } first)
            color = first.GetColor(ShaderID.Color);
    }

    protected override void OnUpdate()
    {
        foreach (var m in _materials)
            m?.SetColor(ShaderID.Color, color);
    }
}
