using Ardent.Engine;
using Ardent.Engine.Rendering;

namespace Ardent.Client.Render.PostFx;

/// <summary>Asks for the shared scene copy while its renderer is visible (heat haze reads "_SceneTex").</summary>
public sealed class HeatDistortion : Behaviour, IRenderObjectListener
{
    void IRenderObjectListener.OnBecameVisible() => Scene2TextureHandler.Instance.Use();

    void IRenderObjectListener.OnBecameInvisible() => Scene2TextureHandler.Instance.Unuse();
}

/// <summary>A refractive surface without the water's reflection: asks for the shared scene copy while visible.</summary>
public sealed class RefractWater : Behaviour, IRenderObjectListener
{
    void IRenderObjectListener.OnBecameVisible() => Scene2TextureHandler.Instance.Use();

    void IRenderObjectListener.OnBecameInvisible() => Scene2TextureHandler.Instance.Unuse();
}
