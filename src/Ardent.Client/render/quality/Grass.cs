using Ardent.Engine;
using Ardent.Engine.Rendering;

namespace Ardent.Client.Render.Quality;

/// <summary>On a combined grass object made by <see cref="GraphicsOptimizer"/>: the scene lightmap its quads were baked into.</summary>
public sealed class CombinedGrassMesh : Behaviour
{
    public int lightmapIndex = -1;
}

/// <summary>On a painted grass quad before merging: authoring data read by the merge.</summary>
public sealed class DetailInfo : Behaviour
{
    public Material? _material;
    public float _x;
    public float _z;

    /// <summary>Drawn by a combined grass mesh since the last merge: the quad itself can be hidden.</summary>
    public bool Merged { get; internal set; }
}

/// <summary>
/// A component that moves or animates its object at run time; such objects and everything under
/// them are left out of static batching (the transform animators put this on themselves).
/// </summary>
public interface IMovesTransform;
