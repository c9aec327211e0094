using Ardent.Client.Render.Quality;
using System.Numerics;
using Ardent.Engine;
using Ardent.Engine.Rendering;

namespace Ardent.Client.SceneHelpers;

/// <summary>Flip-book animation: steps the main texture through a grid of tiles, rows advancing upward.</summary>
public sealed class TextureSheetAnimation : Behaviour
{
    public int tileX = 1, tileY = 1;
    public float framesPerSecond = 1f;
    private Material?[] _materials = [];
    private Vector4 _shown = new(float.NaN);

    protected override void OnStart()
    {
        if (SceneObject.GetComponent<Renderer>() is { } r)
            _materials = r.Materials;
    }

    protected override void OnUpdate()
    {
        if (_materials.Length == 0)
            return;
        var st = ScaleOffset(Time.TimeSinceSceneLoad);
        // Most frames show the tile of the frame before: the materials change only on a new tile.
        if (st == _shown)
            return;
        _shown = st;
        foreach (var m in _materials)
            m?.SetVector(ShaderID.MainTexST, st);
    }

    /// <summary>The tile shown at a time since the scene loaded, as (scale x, scale y, offset x, offset y).</summary>
    public Vector4 ScaleOffset(double time)
    {
        int tx = Math.Max(1, tileX), ty = Math.Max(1, tileY);
        long frame = (long)Math.Floor(time * framesPerSecond) % (tx * ty);
        if (frame < 0)
            frame += tx * ty;
        return new Vector4(1f / tx, 1f / ty, (float)(frame % tx) / tx, (float)(frame / tx) / ty);
    }
}
