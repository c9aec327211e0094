using Ardent.Engine;
using Ardent.Engine.Tween;
using Ardent.Engine.UI;
using Ardent.Client.Common;

namespace Ardent.Client.Boot;

/// <summary>Alpha of a whole UI subtree through its canvas group.</summary>
public static class ExtensionMethod
{
    internal sealed class Groups { public readonly Dictionary<int, CanvasGroup> ById = new(); }

    /// <summary>Canvas groups by the instance id of their object; first found, kept for the runtime's life.</summary>
    public static Dictionary<int, CanvasGroup> CanvasGroupDict => ClientServices.Get<Groups>().ById;

    public static CanvasGroup GetCanvasGroup(this Transform target)
    {
        int id = target.SceneObject.InstanceId;
        if (CanvasGroupDict.TryGetValue(id, out var cached))
            return cached;
        var group = target.SceneObject.GetComponent<CanvasGroup>() ?? target.SceneObject.AddComponent<CanvasGroup>();
        CanvasGroupDict[id] = group;
        return group;
    }

    public static Tweener DOAlpha(this Transform target, float endValue, float duration)
    {
        var group = target.GetCanvasGroup();
        return Tweens.To(() => group.Alpha, a => group.Alpha = a, endValue, duration, group);
    }
}
