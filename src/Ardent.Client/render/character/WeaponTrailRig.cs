using Ardent.Client.Render.Quality;
using Ardent.Engine;
using Ardent.Engine.Animation;
using Ardent.Engine.Rendering;

namespace Ardent.Client.Render.Character;

/// <summary>Sets up a two-point weapon trail on a character whose weapon carries the two sampling points.</summary>
public static class WeaponTrailRig
{
    public const string DefaultShader = "Kilnworks/FX/Weapon Trail Fade";

    /// <summary>
    /// A trail object of its own (sections are world space, so it needs no parent) sampling the
    /// objects named <paramref name="inner"/> and <paramref name="outer"/> below <paramref name="character"/>,
    /// driven by the character's animation player; null when a point or the shader is missing.
    /// </summary>
    public static ProceduralSimpleNew? Attach(SceneObject character, string inner, string outer, float seconds = 0.35f, string shader = DefaultShader)
    {
        var innerPoint = Find(character.Transform, inner);
        var outerPoint = Find(character.Transform, outer);
        if (innerPoint is null || outerPoint is null || ShaderCache.Find(shader) is not { } s)
            return null;
        var go = new SceneObject(character.Name + " trail");
        go.SetActive(false);
        go.AddComponent<MeshFilter>();
        go.AddComponent<MeshRenderer>().SharedMaterial = new Material(s) { Name = "Weapon Trail" };
        var trail = go.AddComponent<ProceduralSimpleNew>();
        trail._innerPoint = innerPoint;
        trail._outerPoint = outerPoint;
        trail._time = seconds;
        go.SetActive(true);
        trail.SetHostInfo(character.Transform, character.GetComponentInChildren<AnimationPlayer>());
        trail.ClearTrail();
        return trail;
    }

    private static Transform? Find(Transform t, string name)
    {
        if (t.SceneObject.Name == name)
            return t;
        foreach (var c in t.Children)
            if (Find(c, name) is { } found)
                return found;
        return null;
    }
}
