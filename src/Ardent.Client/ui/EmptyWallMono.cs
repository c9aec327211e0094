using Ardent.Engine;

namespace Ardent.Client.UI;

/// <summary>Two scene objects kept for the scripts; no behaviour of its own.</summary>
public sealed class EmptyWallMono : Behaviour
{
    public SceneObject? NavMeshRaycast;
    public SceneObject? NavMeshEffect;
}
