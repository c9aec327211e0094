using Ardent.Client.Render.Quality;
using Ardent.Engine;
using Ardent.Engine.Rendering;

namespace Ardent.Client.Render.Character;

/// <summary>
/// Swaps every role material of one renderer for a copy of an effect material, carrying the alpha
/// texture and cut-off over so cut-out parts keep their outline; puts the old materials back on revert.
/// </summary>
public sealed class RoleMaterialReplacement : Component
{
    private Material?[] _oldMaterials = [];
    private Material?[] _tempMaterials = [];
    private Renderer? _renderer;

    public IReadOnlyList<Material?> TempMaterials => _tempMaterials;

    protected override void OnCreated()
    {
        _renderer = SceneObject.GetComponent<Renderer>();
        if (_renderer is null)
            return;
        _oldMaterials = _renderer.Materials;
        _tempMaterials = new Material?[_oldMaterials.Length];
    }

    public void SetReplacementMaterial(Material replacementMaterial)
    {
        if (_renderer is null)
            return;
        for (int i = 0; i < _oldMaterials.Length; i++)
        {
            var old = _oldMaterials[i];
            if (!RoleVision.IsRoleMaterial(old))
            {
                _tempMaterials[i] = old;
                continue;
            }
            var m = new Material(replacementMaterial);
            if (old!.HasProperty(ShaderID.AlphaTex))
                m.SetTexture(ShaderID.AlphaTex, old.GetTexture(ShaderID.AlphaTex));
            m.SetFloat(ShaderID.Cutoff, old.HasProperty(ShaderID.Cutoff) ? old.GetFloat(ShaderID.Cutoff) : 0f);
            _tempMaterials[i] = m;
        }
        _renderer.Materials = _tempMaterials;
    }

    public void RevertMaterials()
    {
        if (_renderer is null)
            return;
        _renderer.Materials = _oldMaterials;
        Array.Clear(_tempMaterials);
    }
}
