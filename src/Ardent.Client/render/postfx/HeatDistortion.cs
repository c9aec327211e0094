using Ardent.Engine;
using Ardent.Engine.Rendering;

namespace Ardent.Client.Render.PostFx;

/// <summary>
/// Asks for the shared scene copy while its renderer is visible. A user disabled or destroyed
/// while visible gives its use back, so the copy never stays attached for nobody.
/// </summary>
public abstract class SceneCopyUser : Behaviour, IRenderObjectListener
{
    private bool _using;

    public bool IsUsing => _using;

    void IRenderObjectListener.OnBecameVisible()
    {
        if (_using || !Enabled)
            return;
        _using = true;
        Scene2TextureHandler.Instance.Use();
    }

    void IRenderObjectListener.OnBecameInvisible() => GiveBack();

    protected override void OnDisabled() => GiveBack();

    private void GiveBack()
    {
        if (!_using)
            return;
        _using = false;
        Scene2TextureHandler.Instance.Unuse();
    }
}

/// <summary>Heat haze: its shader reads the scene copy ("_SceneTex") while the haze is visible.</summary>
public sealed class HeatDistortion : SceneCopyUser;

/// <summary>A refractive surface without the water's reflection: asks for the shared scene copy while visible.</summary>
public sealed class RefractWater : SceneCopyUser;
