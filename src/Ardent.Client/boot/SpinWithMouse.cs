/*
 * Turns the target given to SetTarget by the horizontal part of each drag, then passes the whole
 * delta to CallBack.
 */
using System.Numerics;
using Ardent.Engine;
using Ardent.Engine.UI;
using Ardent.Client.Common;

namespace Ardent.Client.Boot;

/// <summary>Turns a target about its parent's vertical axis while the pointer drags over this object.</summary>
public sealed class SpinWithMouse : Behaviour, IDragHandler
{
    public float Speed = 0.7f;
    public bool Active = true;
    public EventUtils.EventWithVector2? CallBack = static _ => { };

    private Transform? _target;

    public void SetTarget(Transform? target) => _target = target;

    public void OnDrag(PointerEventData e)
    {
        if (!Active)
            return;
        var delta = e.Delta;
        // A missing or destroyed target skips only the turn; CallBack still runs.
        if (_target is { IsDestroyed: false } target)
        {
            // At Speed 0.7 a delta.X of 100 gives -35 degrees; multiplying on the left keeps the
            // axis the parent's.
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -0.5f * delta.X * Speed * MathX.Deg2Rad);
            target.LocalRotation = turn * target.LocalRotation;
        }
        CallBack?.Invoke(delta);
    }
}
