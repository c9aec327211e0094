using System.Numerics;
using Ardent.Engine;
using Ardent.Engine.Rendering;

namespace Ardent.Client.Render.Environment;

/// <summary>
/// Carried by an object template whose renderers were lit by a bake: gives every renderer of a
/// new instance its lightmap slot and placement back as soon as the instance is created.
/// </summary>
public sealed class TemplateLightmapData : Behaviour
{
    public sealed class RendererInfo
    {
        public Renderer? renderer;
        public int lightmapIndex;
        public Vector4 lightmapOffsetScale;
    }

    public RendererInfo[]? m_RendererInfo;

    protected override void OnCreated() => Apply();

    /// <summary>Applies every record whose renderer still exists.</summary>
    public void Apply()
    {
        if (m_RendererInfo is null)
            return;
        foreach (var info in m_RendererInfo)
        {
            if (info?.renderer is not { } r || !EngineObject.IsAlive(r))
                continue;
            r.LightmapIndex = info.lightmapIndex;
            r.LightmapScaleOffset = info.lightmapOffsetScale;
        }
    }
}
