using Ardent.Engine;
using Ardent.Engine.Rendering;

namespace Ardent.Client.Render.PostFx;

/// <summary>
/// Asks for the shared scene copy in every frame whose camera draws it, so the copy is made only
/// for the frames that need it and stops by itself when the user is hidden, disabled or destroyed.
/// </summary>
public abstract class SceneCopyUser : Behaviour, IRenderObjectListener
{
    private int _askedFrame = -1;

    /// <summary>Whether the last frame drawn made the copy for this user.</summary>
    public bool IsUsing => Enabled && _askedFrame >= 0 && _askedFrame == RenderingService.Current.Frame;

    // Made now, so that its pass is in the lists of the frame that first draws this user.
    protected override void OnEnabled() => _ = Scene2TextureHandler.Instance;

    void IRenderObjectListener.OnWillRenderObject(Camera camera)
    {
        if (!Enabled)
            return;
        _askedFrame = RenderingService.Current.Frame;
        Scene2TextureHandler.Instance.Request(camera);
    }
}

/// <summary>Heat haze: its shader reads the scene copy ("_SceneTex") while the haze is visible.</summary>
public sealed class HeatDistortion : SceneCopyUser;

/// <summary>A refractive surface without the water's reflection: asks for the shared scene copy while visible.</summary>
public sealed class RefractWater : SceneCopyUser;
