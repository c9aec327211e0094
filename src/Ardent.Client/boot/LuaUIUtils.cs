/*
 * Gives scripts static entry points that take the target or tweener as first argument and forward
 * to the engine's tween methods, holding no state of their own. A script first creates a tweener
 * with one of the Do methods, then passes it through the setters and callback hooks, each of which
 * returns a tweener for the next call. Vector2 end values are widened by To3 before they are
 * forwarded, and script callbacks are wrapped in lambdas.
 */
using System.Numerics;
using Ardent.Engine;
using Ardent.Engine.Tween;
using Ardent.Client.Common;

namespace Ardent.Client.Boot;

/// <summary>Tweens for the scripts: each starts at once and is returned so that settings can be chained.</summary>
public static class LuaUIUtils
{
    public static Tweener DoMove(Transform target, Vector3 endValue, float duration) => target.DoMove(endValue, duration);
    /// <summary>
    /// The end value's z is 0, not the target's present z: (3, 4) is forwarded as (3, 4, 0). Use
    /// DoMove when the depth matters.
    /// </summary>
    public static Tweener DoMove2(Transform target, Vector2 endValue, float duration) => target.DoMove(To3(endValue), duration);
    public static Tweener DoMoveX(Transform target, float endValue, float duration) => target.DoMoveX(endValue, duration);
    public static Tweener DoMoveY(Transform target, float endValue, float duration) => target.DoMoveY(endValue, duration);
    public static Tweener DoMoveZ(Transform target, float endValue, float duration) => target.DoMoveZ(endValue, duration);

    public static Tweener DoLocalMove(Transform target, Vector3 endValue, float duration) => target.DoLocalMove(endValue, duration);
    /// <summary>
    /// Shares its name with the Vector3 form, so the type of the end value alone picks the
    /// overload.
    /// </summary>
    public static Tweener DoLocalMove(Transform target, Vector2 endValue, float duration) => target.DoLocalMove(To3(endValue), duration);
    public static Tweener DoLocalMoveX(Transform target, float endValue, float duration) => target.DoLocalMoveX(endValue, duration);
    public static Tweener DoLocalMoveY(Transform target, float endValue, float duration) => target.DoLocalMoveY(endValue, duration);
    public static Tweener DoLocalMoveZ(Transform target, float endValue, float duration) => target.DoLocalMoveZ(endValue, duration);

    public static Tweener DoScale(Transform target, Vector3 endValue, float duration) => target.DoScale(endValue, duration);
    public static Tweener DoScale(Transform target, Vector2 endValue, float duration) => target.DoScale(To3(endValue), duration);
    public static Tweener DoScaleX(Transform target, float endValue, float duration) => target.DoScaleX(endValue, duration);
    public static Tweener DoScaleY(Transform target, float endValue, float duration) => target.DoScaleY(endValue, duration);
    public static Tweener DoScaleZ(Transform target, float endValue, float duration) => target.DoScaleZ(endValue, duration);

    public static Tweener DoRotate(Transform target, Vector3 endValue, float duration) => target.DoRotate(endValue, duration);
    public static Tweener DoRotate(Transform target, Vector2 endValue, float duration) => target.DoRotate(To3(endValue), duration);
    public static Tweener DoLocalRotate(Transform target, Vector3 endValue, float duration) => target.DoLocalRotate(endValue, duration);
    public static Tweener DoLocalRotate(Transform target, Vector2 endValue, float duration) => target.DoLocalRotate(To3(endValue), duration);

    /// <summary>A number from <paramref name="from"/> to <paramref name="to"/>; <paramref name="onUpdate"/> gets it after every update.</summary>
    public static Tweener DoFloat(float from, float to, float duration, EventUtils.EventWithFloat? onUpdate) =>
        Tweens.DoFloat(from, to, duration, onUpdate is null ? null : v => onUpdate(v));

    public static Tweener SetEase(Tweener tweener, Ease ease) => tweener.SetEase(ease);

    public static Tweener SetDelay(Tweener tweener, float delay) => tweener.SetDelay(delay);

    public static Tweener SetRelative(Tweener tweener) => tweener.SetRelative();

    /// <summary>
    /// The lambda adapts the script's delegate type to the one the tweener takes. A null f is
    /// passed on as null, because a lambda around it would throw when the tween invoked it.
    /// </summary>
    public static Tweener OnStart(Tweener tweener, EventUtils.Event? f) => tweener.OnStart(f is null ? null : () => f());

    public static Tweener OnUpdate(Tweener tweener, EventUtils.Event? f) => tweener.OnUpdate(f is null ? null : () => f());

    public static Tweener OnComplete(Tweener tweener, EventUtils.Event? f) => tweener.OnComplete(f is null ? null : () => f());

    /// <summary>
    /// Returns nothing, so it can only end a chain; complete is handed to the tweener unchanged.
    /// </summary>
    public static void Kill(Tweener tweener, bool complete) => tweener.Kill(complete);

    /// <summary>
    /// Fills z with a fixed 0 for all the Vector2 forms, without looking at the target, so a caller
    /// that wants another z needs a Vector3 form.
    /// </summary>
    private static Vector3 To3(Vector2 v) => new(v.X, v.Y, 0);
}
