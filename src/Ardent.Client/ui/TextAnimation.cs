using System.Numerics;
using Ardent.Engine;
using Ardent.Engine.Tween;

namespace Ardent.Client.UI;

/// <summary>
/// A bump travelling along a label whose characters are child objects: one character rises while
/// the one before it comes down, for as long as the component is enabled.
/// </summary>
public sealed class TextAnimation : Behaviour
{
    /// <summary>Seconds of each rise and each fall.</summary>
    public float duration = 1;
    /// <summary>Height of the rise, in local units.</summary>
    public int doLocalMoveY;
    public readonly List<Transform> childs = new();
    public float startYPos, endYPos;
    public int playIndex = -1, lastIndex = -1;
    public bool isStart = true, playing = true;
    public readonly List<Tweener> tweenList = new();

    protected override void OnCreated() => Collect();

    // Characters added after the component was made (the scripts build them) are taken on the next enable.
    private void Collect()
    {
        if (childs.Count > 0 || Transform.Children.Count == 0)
            return;
        childs.AddRange(Transform.Children);
        startYPos = childs[0].LocalPosition.Y;
        endYPos = startYPos + doLocalMoveY;
    }

    protected override void OnEnabled()
    {
        Collect();
        Stop();
        isStart = true;
        playing = true;
        if (childs.Count > 0)
            Step();
    }

    protected override void OnDisabled() => Stop();

    private void Step()
    {
        if (!playing || childs.Count == 0)
            return;
        playIndex = playIndex + 1 >= childs.Count ? 0 : playIndex + 1;
        if (isStart)
        {
            isStart = false;
        }
        else if (lastIndex >= 0 && lastIndex < childs.Count)
        {
            var fall = childs[lastIndex].DoLocalMoveY(startYPos, duration);
            tweenList.Add(fall);
            fall.OnComplete(() => tweenList.Remove(fall));
        }
        var rise = childs[playIndex].DoLocalMoveY(endYPos, duration);
        tweenList.Add(rise);
        rise.OnComplete(() =>
        {
            tweenList.Remove(rise);
            Step();
        });
        lastIndex = playIndex;
    }

    private void Stop()
    {
        playing = false;
        playIndex = lastIndex = -1;
        foreach (var t in tweenList)
            t.Kill();
        tweenList.Clear();
        foreach (var c in childs)
        {
            if (!EngineObject.IsAlive(c))
                continue;
            var p = c.LocalPosition;
            c.LocalPosition = new Vector3(p.X, startYPos, p.Z);
        }
    }
}
