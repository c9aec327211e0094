/*
 * Offsets the position and rotation found at start by curves sampled over life, and can fade the
 * object's materials. OnStart records the base pose and picks a colour property for each material
 * slot; OnUpdate runs the clock and Apply writes the result. Enabling restarts the clock only, so
 * a replay begins from the same base pose. A curve set without looping holds its end values once
 * it has been applied at exactly life.
 */
using Ardent.Client.Render.Quality;
using System.Numerics;
using Ardent.Engine;
using Ardent.Engine.Animation;
using Ardent.Engine.Rendering;

namespace Ardent.Client.SceneHelpers;

/// <summary>Moves, turns and fades its object along curves over a lifetime.</summary>
public sealed class TransformModifier : Behaviour
{
    public AnimationCurve positionX = AnimationCurve.Constant(0, 1, 0);
    public AnimationCurve positionY = AnimationCurve.Constant(0, 1, 0);
    public AnimationCurve positionZ = AnimationCurve.Constant(0, 1, 0);
    public AnimationCurve rotationX = AnimationCurve.Constant(0, 1, 0);
    public AnimationCurve rotationY = AnimationCurve.Constant(0, 1, 0);
    public AnimationCurve rotationZ = AnimationCurve.Constant(0, 1, 0);
    public AnimationCurve alpha = AnimationCurve.Constant(0, 1, 1);
    public float life = 1f;

    public float currentLife, lastLife;
    public Vector3 localPosition, localEulerAngles;
    public bool isLoop, bUpdateAlpha;
    public int[] colorPropertyIDs = [];
    private Renderer? _renderer;
    private Material?[] _instances = [];

    protected override void OnEnabled() => currentLife = 0;

    protected override void OnStart()
    {
        localPosition = Transform.LocalPosition;
        localEulerAngles = Transform.LocalEulerAngles;
        isLoop = CurveLife.Prepare([positionX, positionY, positionZ, rotationX, rotationY, rotationZ, alpha]);
        _renderer = SceneObject.GetComponent<Renderer>();
        if (_renderer is null || !Fades(alpha))
            return;
        var shared = _renderer.SharedMaterials;
        colorPropertyIDs = new int[shared.Length];
        for (int i = 0; i < shared.Length; i++)
        {
            // The ids run parallel to the material slots, and -1 marks a slot that Apply leaves
            // alone: one below queue 3000, or one with neither colour property.
            colorPropertyIDs[i] = -1;
            if (shared[i] is not { RenderQueue: >= 3000 } m)
                continue;
            if (m.HasProperty(ShaderID.Color)) colorPropertyIDs[i] = ShaderID.Color;
            else if (m.HasProperty(ShaderID.RimColor)) colorPropertyIDs[i] = ShaderID.RimColor;
            bUpdateAlpha |= colorPropertyIDs[i] >= 0;
        }
        // Fetched only when at least one slot can fade; otherwise the array stays empty.
        if (bUpdateAlpha)
            _instances = _renderer.Materials;
    }

    /// <summary>
    /// Looks at key values only, with a tolerance: a curve whose keys are all 0.995 counts as
    /// constant 1, and the material setup is skipped.
    /// </summary>
    private static bool Fades(AnimationCurve curve)
    {
        foreach (var k in curve.Keys)
            if (MathF.Abs(k.Value - 1f) > 0.01f)
                return true;
        return false;
    }

    protected override void OnUpdate()
    {
        if (life < 0.01f)
            return;
        if (!isLoop && currentLife > life)
        {
            // With life 1 and updates at 0.9 and then 1.1, lastLife is still 0.9, so the clock is
            // set back to 1 and the end pose applied. That stores lastLife as 1, and the next
            // update returns here.
            if (lastLife >= life)
                return;
            // The last frame jumped past the end: land exactly on it once.
            currentLife = life;
        }
        Apply(currentLife / life);
        lastLife = currentLife;
        currentLife += Time.DeltaTime;
    }

    private void Apply(float t)
    {
        Transform.LocalPosition = localPosition + new Vector3(positionX.Evaluate(t), positionY.Evaluate(t), positionZ.Evaluate(t));
        // Rotation curves are in turns: a value of 0.25 adds 90 degrees to the starting angle.
        Transform.LocalEulerAngles = localEulerAngles + 360f * new Vector3(rotationX.Evaluate(t), rotationY.Evaluate(t), rotationZ.Evaluate(t));
        if (!bUpdateAlpha)
            return;
        float a = alpha.Evaluate(t);
        for (int i = 0; i < _instances.Length && i < colorPropertyIDs.Length; i++)
        {
            if (colorPropertyIDs[i] < 0 || _instances[i] is not { } m)
                continue;
            // The colour is read back each time so that only its alpha is replaced, keeping red,
            // green and blue as they currently are.
            var c = m.GetColor(colorPropertyIDs[i]);
            m.SetColor(colorPropertyIDs[i], new Color(c.R, c.G, c.B, a));
        }
    }
}
