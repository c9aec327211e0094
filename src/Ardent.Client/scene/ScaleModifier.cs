/*
 * Multiplies the scale found at start by three curves, sampled at the elapsed share of life.
 * Enabling the object restarts the clock but keeps that base scale, so replays do not compound.
 * Without looping, updates stop once the clock passes life.
 */
using System.Numerics;
using Ardent.Engine;
using Ardent.Engine.Animation;

namespace Ardent.Client.SceneHelpers;

/// <summary>Scales its object along curves over a lifetime.</summary>
public sealed class ScaleModifier : Behaviour
{
    public AnimationCurve scaleX = AnimationCurve.Constant(0, 1, 1);
    public AnimationCurve scaleY = AnimationCurve.Constant(0, 1, 1);
    public AnimationCurve scaleZ = AnimationCurve.Constant(0, 1, 1);
    public float life = 1f;

    public float currentLife;
    public Vector3 localScale;
    public bool isLoop;

    protected override void OnEnabled() => currentLife = 0;

    protected override void OnStart()
    {
        localScale = Transform.LocalScale;
        isLoop = CurveLife.Prepare([scaleX, scaleY, scaleZ]);
    }

    protected override void OnUpdate()
    {
        // The lower bound also keeps the division below away from zero; a life of 2 at 0.5 seconds
        // samples 0.25.
        if (life < 0.01f || (currentLife > life && !isLoop))
            return;
        float t = currentLife / life;
        Transform.LocalScale = localScale * new Vector3(scaleX.Evaluate(t), scaleY.Evaluate(t), scaleZ.Evaluate(t));
        currentLife += Time.DeltaTime;
    }
}
