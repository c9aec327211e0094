/*
 * Swaps the bloom settings of the main camera's post effect when the camera crosses the border of
 * a box. OnStart fixes the box and saves the effect's bloom values; OnLateUpdate then compares the
 * camera's position with the remembered side and writes one set or the other. Between crossings,
 * changes made elsewhere to the effect are left alone.
 */
using System.Numerics;
using Ardent.Engine;
using Ardent.Engine.Rendering;

namespace Ardent.Client.Render.PostFx;

/// <summary>
/// A box in the world that gives the main post effect its own bloom while the main camera is
/// inside; the effect's values are written only on entering and leaving.
/// </summary>
public sealed class PostEffectVolume : Behaviour
{
    public Vector3 extends = new(10, 10, 10);
    public float bloomIntensity;
    public float bloomThreshhold = 1f;
    public float bloomSoftKnee = 0.5f;
    public float bloomDiffusion = 7f;
    public Bounds bounds;
    public float bloomIntensityBackup;
    public float bloomThreshholdBackup = 1f;
    public float bloomSoftKneeBackup = 0.5f;
    public float bloomDiffusionBackup = 7f;
    public bool inside;

    protected override void OnStart()
    {
        // Computed once, so moving the object later does not move the box. The default extends of
        // 10 passes 20 per axis.
        bounds = new Bounds(Transform.Position, extends * 2);
        // If bloom is off or the effect is missing now, the backups keep their initial field
        // values.
        if (Camera.Main?.SceneObject.GetComponent<ZrPostEffect>() is { BloomEnabled: true } fx)
        {
            bloomIntensityBackup = fx._bloomIntensity;
            bloomThreshholdBackup = fx._bloomThreshhold;
            bloomSoftKneeBackup = fx._bloomSoftKnee;
            bloomDiffusionBackup = fx._bloomDiffusion;
        }
    }

    protected override void OnLateUpdate()
    {
        var cam = Camera.Main;
        if (cam is null || cam.SceneObject.GetComponent<ZrPostEffect>() is not { } fx)
            return;
        bool inBox = bounds.Contains(cam.Transform.Position);
        if (inBox && !inside)
        {
            if (fx.BloomEnabled)
                Apply(fx, bloomIntensity, bloomThreshhold, bloomSoftKnee, bloomDiffusion);
            // The side is recorded even when bloom is off.
            inside = true;
        }
        else if (!inBox && inside)
        {
            if (fx.BloomEnabled)
                Apply(fx, bloomIntensityBackup, bloomThreshholdBackup, bloomSoftKneeBackup, bloomDiffusionBackup);
            inside = false;
        }
    }

    private static void Apply(ZrPostEffect fx, float intensity, float threshold, float knee, float diffusion)
    {
        fx._bloomIntensity = intensity;
        fx._bloomThreshhold = threshold;
        fx._bloomSoftKnee = knee;
        fx._bloomDiffusion = diffusion;
    }
}
