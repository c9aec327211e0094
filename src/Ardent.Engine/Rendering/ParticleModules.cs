/*
 * Describes a value over a particle's life and gives scripts grouped views of a particle system's
 * settings. ParticleCurve.Evaluate turns a mode, a time and a random pick into one number. The
 * main, shape and emission modules are made on first access and forward to the system's own
 * properties, so a change made through either is seen by both. The one piece of state a module
 * owns is the rate that emission sets aside while switched off. Setters that take a curve evaluate
 * it once and store the resulting float, not the curve.
 */
using System.Numerics;
using Ardent.Engine.Animation;

namespace Ardent.Engine.Rendering;

public enum ParticleCurveMode { Constant, Curve, TwoCurves, TwoConstants }

/// <summary>
/// A value over a particle's life: a constant, a curve (scaled by <see cref="Multiplier"/>),
/// or a random pick between two constants or two curves.
/// </summary>
public sealed class ParticleCurve
{
    public ParticleCurve() { }

    public ParticleCurve(float constant) => Constant = constant;

    public ParticleCurve(float min, float max)
    {
        Mode = ParticleCurveMode.TwoConstants;
        ConstantMin = min;
        ConstantMax = max;
    }

    public ParticleCurve(float multiplier, AnimationCurve curve)
    {
        Mode = ParticleCurveMode.Curve;
        Multiplier = multiplier;
        Curve = curve;
    }

    public ParticleCurveMode Mode { get; set; }
    public float Constant { get; set; }
    public float ConstantMin { get; set; }
    public float ConstantMax { get; set; }
    public float Multiplier { get; set; } = 1;
    public AnimationCurve? Curve { get; set; }
    public AnimationCurve? CurveMin { get; set; }
    public AnimationCurve? CurveMax { get; set; }

    /// <summary>The value at <paramref name="time"/> (0..1 of the life) for a random pick <paramref name="lerp"/> (0..1).</summary>
    public float Evaluate(float time, float lerp = 0)
    {
        switch (Mode)
        {
            // A missing curve counts as 1, so the result is Multiplier itself; in TwoCurves a
            // missing side counts as 0 instead.
            case ParticleCurveMode.Curve: return Multiplier * (Curve?.Evaluate(time) ?? 1);
            // Multiplier plays no part here. With 2 and 6, a lerp of 0 gives 2, 0.5 gives 4 and 1
            // gives 6; lerp is not clamped.
            case ParticleCurveMode.TwoConstants: return ConstantMin + (ConstantMax - ConstantMin) * lerp;
            case ParticleCurveMode.TwoCurves:
                float a = CurveMin?.Evaluate(time) ?? 0, b = CurveMax?.Evaluate(time) ?? 0;
                // Samples of 1 and 3 with lerp 0.5 and Multiplier 2 give 2 * (1 + 2 * 0.5) = 4.
                return Multiplier * (a + (b - a) * lerp);
            default: return Constant;
        }
    }
}

/// <summary>The particle system's settings grouped as scripts know them: main, shape, emission.</summary>
public sealed partial class ParticleSystem
{
    private MainModule? _main;
    private ShapeModule? _shape;
    /// <summary>
    /// Has to stay the same instance once made, because it holds the rate set aside while emission
    /// is off.
    /// </summary>
    private EmissionModule? _emission;

    public MainModule Main => _main ??= new MainModule(this);
    public ShapeModule ShapeSettings => _shape ??= new ShapeModule(this);
    public EmissionModule Emission => _emission ??= new EmissionModule(this);

    public sealed class MainModule
    {
        private readonly ParticleSystem _ps;
        internal MainModule(ParticleSystem ps) => _ps = ps;

        public float StartLifetime { get => _ps.StartLifetime; set => _ps.StartLifetime = value; }
        public float StartSpeed { get => _ps.StartSpeed; set => _ps.StartSpeed = value; }
        public float StartSize { get => _ps.StartSize; set => _ps.StartSize = value; }
        public Color StartColor { get => _ps.StartColor; set => _ps.StartColor = value; }
        public int MaxParticles { get => _ps.MaxParticles; set => _ps.MaxParticles = value; }
        public Vector3 Gravity { get => _ps.Gravity; set => _ps.Gravity = value; }
        public bool WorldSpace { get => _ps.WorldSpace; set => _ps.WorldSpace = value; }
        public bool PlayOnStart { get => _ps.PlayOnStart; set => _ps.PlayOnStart = value; }

        /// <summary>Sets the start lifetime from a curve, taken at the start of the life.</summary>
        public void SetStartLifetime(ParticleCurve curve) => _ps.StartLifetime = curve.Evaluate(0, 0.5f);
        /// <summary>
        /// Time 0 and pick 0.5 make the result repeatable: constants 1 and 3 store a size of 2.
        /// </summary>
        public void SetStartSize(ParticleCurve curve) => _ps.StartSize = curve.Evaluate(0, 0.5f);
        public void SetStartSpeed(ParticleCurve curve) => _ps.StartSpeed = curve.Evaluate(0, 0.5f);
    }

    public sealed class ShapeModule
    {
        private readonly ParticleSystem _ps;
        internal ShapeModule(ParticleSystem ps) => _ps = ps;

        public ParticleShape ShapeType { get => _ps.Shape; set => _ps.Shape = value; }
        public float Angle { get => _ps.ConeAngle; set => _ps.ConeAngle = value; }
        public float Radius { get => _ps.Radius; set => _ps.Radius = value; }
        public Vector3 Scale { get => _ps.BoxSize; set => _ps.BoxSize = value; }
    }

    public sealed class EmissionModule
    {
        private readonly ParticleSystem _ps;
        private float _rate;
        internal EmissionModule(ParticleSystem ps) => _ps = ps;

        /// <summary>Off keeps the rate aside and emits nothing until switched back on.</summary>
        public bool Enabled
        {
            // Reads as off only while a rate is set aside and the live rate is not positive; a
            // plain rate of 0 still reads as on.
            get => _ps.EmissionRate > 0 || _rate == 0;
            set
            {
                // Without this return, switching off twice would overwrite the saved rate with 0:
                // a rate of 10 is saved by the first call and must survive the second.
                if (value == Enabled) return;
                if (value) { _ps.EmissionRate = _rate; _rate = 0; }
                else { _rate = _ps.EmissionRate; _ps.EmissionRate = 0; }
            }
        }

        public float RateOverTime { get => _ps.EmissionRate; set => _ps.EmissionRate = value; }
        public void SetRateOverTime(ParticleCurve curve) => _ps.EmissionRate = curve.Evaluate(0, 0.5f);
    }
}
