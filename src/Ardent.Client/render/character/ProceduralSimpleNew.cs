/*
 * Draws a two-point trail that runs in two phases, told apart by _fadeoutTime. While it is zero,
 * OnLateUpdate samples new sections; EndTrail sets a deadline, after which each frame pushes the
 * recorded sections outward and lowers the material's alpha and brightness. Once the deadline
 * passes, updating stops and the trail is cleared. StartTrail returns to the first phase and
 * restores the material values read in OnCreated.
 */
using System.Numerics;
using Ardent.Engine;
using Ardent.Engine.Rendering;

namespace Ardent.Client.Render.Character;

/// <summary>A two-point trail (outer, inner) that, when ended, spreads outward, fades and dims before it clears.</summary>
public sealed class ProceduralSimpleNew : SampledWeaponTrail
{
    private static readonly int ColorId = ShaderPropertyIds.IdOf("_Color");
    private static readonly int BrightnessId = ShaderPropertyIds.IdOf("_Brightness");

    public Transform? _innerPoint, _outerPoint;
    public float _fadeoutDuration = 0.25f;
    public float _spreadSpeed = 2f;
    /// <summary>
    /// Game time at which the fade ends; zero means no fade is running.
    /// </summary>
    private float _fadeoutTime;
    private Material? _materal;
    private float _originalBrightness;
    private Color _originalColor;
    private float _fadeAlpha = 1f;
    private float _fadeBrightness = 4f;

    public bool IsFading => _fadeoutTime != 0;

    public Material? TrailMaterial => _materal;

    protected override void OnCreated()
    {
        _tr = Transform;
        _renderer = SceneObject.GetComponent<Renderer>();
        if (_innerPoint is null || _outerPoint is null)
        {
            Log.Error("must specify all shape points!");
            Enabled = false;
            return;
        }
        if (!BuildMesh(2, null))
            return;
        _materal = _renderer?.Material;
        if (_materal is not null)
        {
            _originalBrightness = _materal.GetFloat(BrightnessId);
            _originalColor = _materal.GetColor(ColorId);
            _fadeAlpha = _originalColor.A;
            _fadeBrightness = _originalBrightness;
        }
    }

    public override void StartTrail()
    {
        BeginRecording();
        _fadeoutTime = 0;
        _sections.Clear();
        // A previous fade leaves its lowered values in the material, so they are put back before
        // new sections are drawn.
        if (_materal is not null)
        {
            _materal.SetFloat(BrightnessId, _originalBrightness);
            _materal.SetColor(ColorId, _originalColor);
        }
        _fadeAlpha = _originalColor.A;
        _fadeBrightness = _originalBrightness;
    }

    /// <summary>
    /// IsUpdating stays true here, because OnLateUpdate still has to run the fade and the final
    /// clear.
    /// </summary>
    public override void EndTrail() => _fadeoutTime = (float)Time.GameTime + _fadeoutDuration;

    protected override void OnLateUpdate()
    {
        if (!IsUpdating || _mesh is null)
            return;
        if (_fadeoutTime == 0)
        {
            Sample();
            return;
        }
        if (_fadeoutTime < Time.GameTime)
        {
            IsUpdating = false;
            ClearTrail();
            return;
        }
        float dt = Time.DeltaTime;
        var spread = _spreadSpeed * dt;
        for (int i = 0; i < _sections.Count; i++)
        {
            var p = _sections[i];
            var move = _sections.Direction(i) * spread;
            // Both points get the same offset, so a section slides outward without changing its
            // width.
            p[0] += move;
            p[1] += move;
        }
        // Keeps the divisions below finite when the duration is zero or negative.
        float duration = _fadeoutDuration > 0 ? _fadeoutDuration : 1e-6f;
        // Linear fall: with alpha 1, duration 0.25 and dt 0.05, each frame takes off 0.2.
        _fadeAlpha = MathF.Max(0, _fadeAlpha - _originalColor.A / duration * dt);
        _fadeBrightness = MathF.Max(0, _fadeBrightness - _originalBrightness / duration * dt);
        if (_materal is not null)
        {
            _materal.SetColor(ColorId, new Color(_originalColor.R, _originalColor.G, _originalColor.B, _fadeAlpha));
            _materal.SetFloat(BrightnessId, _fadeBrightness);
        }
        UpdateTrail(trim: false);
    }

    protected override void Capture()
    {
        var points = _sections.Push();
        var outer = _outerPoint!.Position;
        var inner = _innerPoint!.Position;
        points[0] = outer;
        points[1] = inner;
        var dir = outer - inner;
        // Coinciding points would normalize to NaN, so such a section gets a zero direction and
        // stays put during the fade.
        _sections.Direction(0) = dir.LengthSquared() > 0 ? Vector3.Normalize(dir) : Vector3.Zero;
    }
}
