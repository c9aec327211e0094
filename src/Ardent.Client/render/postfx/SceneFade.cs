/*
 * Freezes a camera's own image and draws it back, distorted, over what that camera goes on
 * rendering until it has faded away. Fade takes the image and starts progress at 0, OnUpdate turns
 * progress into shader values through the curves, and OnPostRender draws the material while
 * isFading holds. When progress passes 1, the image is freed and drawing stops.
 */
using Ardent.Client.Render.Quality;
using Ardent.Engine;
using Ardent.Engine.Animation;
using Ardent.Engine.Rendering;

namespace Ardent.Client.Render.PostFx;

/// <summary>A distortion fade of its own camera's image: frozen, bent and faded out over <see cref="fadeTime"/>.</summary>
public sealed class SceneFade : Behaviour, ICameraListener
{
    private Material? _material;
    private Transform? _transform;
    private Camera? _camera;
    public float fadeTime = 1f;
    public AnimationCurve distortStrength = AnimationCurve.Linear(0, 0, 1, 0.1f);
    public AnimationCurve distortRadius = AnimationCurve.Linear(0, 0, 1, 1);
    public AnimationCurve alphaCurve = AnimationCurve.Linear(0, 1, 1, 0);
    public float width = 0.1f;
    public float currentProgress;
    public bool isFading;
    private RenderTexture? rt;

    public Material? Material => _material;

    protected override void OnCreated()
    {
        _transform = Transform;
        _camera = SceneObject.GetComponent<Camera>();
        if (ShaderCache.Find(DistortIds.ShaderName) is { } shader)
            _material = new Material(shader) { Name = "SceneFade" };
    }

    public void Fade()
    {
        // Without a camera on the object or without the shader, the call does nothing.
        if (_camera is null || _material is null)
            return;
        // A fade started during another one replaces its image, so the old one is freed first.
        DropImage();
        rt = DistortIds.Capture(_camera);
        _material.SetTexture(DistortIds.DistortTex, rt);
        _material.SetFloat(DistortIds.Alpha, 1);
        currentProgress = 0;
        // Set last, once image and alpha are in place, because OnPostRender draws on this flag.
        isFading = true;
    }

    protected override void OnUpdate()
    {
        if (!isFading || _material is null)
            return;
        // With fadeTime 2, a first step of 0.5 gives progress 0.25; the default curves then yield
        // strength 0.025, radius 0.25 and alpha 0.75.
        currentProgress += Time.DeltaTime / fadeTime;
        if (currentProgress <= 1)
        {
            _material.SetFloat(DistortIds.Strength, distortStrength.Evaluate(currentProgress));
            _material.SetFloat(DistortIds.Radius, distortRadius.Evaluate(currentProgress));
            _material.SetFloat(DistortIds.Width, width);
            _material.SetFloat(DistortIds.Alpha, alphaCurve.Evaluate(currentProgress));
            return;
        }
        currentProgress = 1;
        DropImage();
        _material.SetTexture(DistortIds.DistortTex, null);
        isFading = false;
    }

    void ICameraListener.OnPostRender(Camera camera)
    {
        // Draws only for the camera found on this object.
        if (isFading && _material is not null && ReferenceEquals(camera, _camera))
            DistortIds.DrawOver(camera, _material);
    }

    protected override void OnDisabled()
    {
        DropImage();
        _material?.SetTexture(DistortIds.DistortTex, null);
    }

    private void DropImage()
    {
        if (rt is not null)
            EngineObject.Destroy(rt);
        rt = null;
    }
}
