using Ardent.Engine;
using Ardent.Engine.Rendering;

namespace Ardent.Client.SceneHelpers;

/// <summary>Adds the scene helpers to objects (scripts cannot name component types to add).</summary>
public static class SceneComponents
{
    /// <summary>A follow camera on the camera's object, behind <paramref name="target"/>, placed at once.</summary>
    public static FollowCamera AddFollowCamera(Camera camera, Transform target)
    {
        var follow = camera.GetComponent<FollowCamera>() ?? camera.SceneObject.AddComponent<FollowCamera>();
        follow.Target = target;
        follow.Yaw = target.EulerAngles.Y;
        follow.Snap();
        return follow;
    }

    /// <summary>Keyboard and click movement for a character, steering relative to <paramref name="camera"/>.</summary>
    public static ClickToMove AddClickToMove(SceneObject character, Camera camera)
    {
        var move = character.GetComponent<ClickToMove>() ?? character.AddComponent<ClickToMove>();
        move.Camera = camera;
        move.Follow = camera.GetComponent<FollowCamera>();
        return move;
    }

    /// <summary>The camera of an object found by name or path in the open scenes, or null.</summary>
    public static Camera? FindCamera(string nameOrPath) => SceneObject.Find(nameOrPath)?.GetComponent<Camera>();
}
