/*
 * Renders a map from above into a texture of its own and publishes it to shaders through global
 * properties. OnStart prepares the camera and sends the texture and map size once; OnPostRender
 * then sends the centre after each render by that camera. The keyword follows the enabled state
 * separately from this setup.
 */
using Ardent.Engine;
using Ardent.Engine.Rendering;

namespace Ardent.Client.Render.PostFx;

/// <summary>
/// A top-down displacement map around its position, rendered by its orthographic camera, for
/// shaders that bend grass or water ("DISPLACEMENT", "_DisplaceTex", "_DisplaceCameraSize", "_DisplaceCenter").
/// </summary>
public sealed class Displacement : Behaviour, ICameraListener
{
    public const string Keyword = "DISPLACEMENT";
    private static readonly int DisplaceTex = Shader.PropertyToId("_DisplaceTex");
    private static readonly int DisplaceCameraSize = Shader.PropertyToId("_DisplaceCameraSize");
    private static readonly int DisplaceCenter = Shader.PropertyToId("_DisplaceCenter");

    public Camera? camera;
    public RenderTexture? rt;
    public int textureSize = 512;

    protected override void OnStart()
    {
        // A pitch of 90 degrees makes the camera look straight down.
        Transform.EulerAngles = new System.Numerics.Vector3(90, 0, 0);
        camera = SceneObject.GetComponent<Camera>();
        if (camera is null || !Graphics.SupportsRenderTextureFormat(TextureFormat.RG16F))
        {
            // Nothing has been created yet at this point, so rt stays null and OnDestroyed has no
            // texture to destroy.
            SceneObject.SetActive(false);
            return;
        }
        rt = new RenderTexture(textureSize, textureSize, 0, TextureFormat.RG16F) { Name = "Displacement" };
        camera.TargetTexture = rt;
        Shader.SetGlobalTexture(DisplaceTex, rt);
        // Sent only here, so a later change of the camera's orthographic size does not reach the
        // shaders.
        Shader.SetGlobalFloat(DisplaceCameraSize, camera.OrthographicSize);
    }

    void ICameraListener.OnPostRender(Camera cam)
    {
        if (ReferenceEquals(cam, camera))
        {
            var p = Transform.Position;
            Shader.SetGlobalVector(DisplaceCenter, new System.Numerics.Vector4(p.X, p.Y, p.Z, 0));
        }
    }

    protected override void OnEnabled() => Shader.EnableKeyword(Keyword);

    protected override void OnDisabled() => Shader.DisableKeyword(Keyword);

    protected override void OnDestroyed()
    {
        // The camera may already have been destroyed. If it is alive, it must let go of the
        // texture before that is destroyed below.
        if (camera is not null && EngineObject.IsAlive(camera))
            camera.TargetTexture = null;
        if (rt is not null)
            EngineObject.DestroyImmediate(rt);
        rt = null;
    }
}
