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

    // The object text has no nested records: content writes the records as three parallel lists.
    public Renderer[]? renderers;
    public int[]? lightmapIndices;
    public Vector4[]? lightmapOffsetScales;

    protected override void OnCreated()
    {
        if (m_RendererInfo is null && renderers is not null)
        {
            m_RendererInfo = new RendererInfo[renderers.Length];
            for (int i = 0; i < renderers.Length; i++)
                m_RendererInfo[i] = new RendererInfo
                {
                    renderer = renderers[i],
                    lightmapIndex = lightmapIndices is not null && i < lightmapIndices.Length ? lightmapIndices[i] : -1,
                    lightmapOffsetScale = lightmapOffsetScales is not null && i < lightmapOffsetScales.Length ? lightmapOffsetScales[i] : new Vector4(1, 1, 0, 0),
                };
        }
        Apply();
    }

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
