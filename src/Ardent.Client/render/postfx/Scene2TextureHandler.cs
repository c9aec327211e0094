using Ardent.Client.Common;
using Ardent.Client.Render.Quality;
using Ardent.Engine;
using Ardent.Engine.Rendering;

namespace Ardent.Client.Render.PostFx;

/// <summary>
/// A half-size copy of the main camera's opaque image, published as "_SceneTex" for refraction and
/// heat haze, kept attached to the camera while at least one user is visible. One per runtime.
/// </summary>
public sealed class Scene2TextureHandler
{
    public const string CommandListName = "Bilt screen for distortion";
    private static readonly int SceneTex = Shader.PropertyToId("_SceneTex");

    private int _refCount;
    private readonly CommandList _commands;

    private Scene2TextureHandler()
    {
        _commands = new CommandList(CommandListName);
        _commands.GetTemporaryTarget(ShaderID.ScreenCopy, -2, -2, 0, TextureFormat.RGBA8);
        _commands.Blit(RenderTargetId.CameraTarget, ShaderID.ScreenCopy);
        _commands.SetGlobalTexture(SceneTex, ShaderID.ScreenCopy);
    }

    public static Scene2TextureHandler Instance => ClientServices.GetOrAdd(static () => new Scene2TextureHandler());

    /// <summary>The camera the copy is attached to; null while nobody uses it.</summary>
    public Camera? camera { get; private set; }

    public int RefCount => _refCount;

    public CommandList Commands => _commands;

    public void Use()
    {
        var main = Camera.Main;
        if (_refCount == 0 && main is not null)
        {
            if (camera is not null)
                Log.Error("camera should be null");
            // Command lists make the camera draw into an intermediate image first.
            main.AddCommandList(CameraEvent.BeforeTransparent, _commands);
            camera = main;
        }
        _refCount++;
    }

    public void Unuse()
    {
        _refCount--;
        if (_refCount != 0)
            return;
        var main = Camera.Main;
        if (main is not null && !ReferenceEquals(main, camera))
            Log.Error("current camera is not main camera");
        if (camera is not null)
        {
            if (EngineObject.IsAlive(camera))
                camera.RemoveCommandList(CameraEvent.BeforeTransparent, _commands);
            camera = null;
        }
    }
}
