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

    /// <summary>
    /// Static mesh colliders from the meshes below <paramref name="root"/> (ground, walls), so that
    /// loose bodies land on what is drawn; returns how many were added.
    /// </summary>
    public static int AddMeshColliders(SceneObject root)
    {
        int n = 0;
        foreach (var filter in root.GetComponentsInChildren<MeshFilter>())
        {
            if (filter.SharedMesh is not { } mesh || filter.SceneObject.GetComponent<Ardent.Engine.Physics.MeshCollider>() is not null)
                continue;
            filter.SceneObject.AddComponent<Ardent.Engine.Physics.MeshCollider>().SetMesh(mesh.Vertices, mesh.Triangles);
            n++;
        }
        return n;
    }

    /// <summary>
    /// Distance culling for the objects directly under <paramref name="root"/>: each is drawn only
    /// within <paramref name="distance"/> of <paramref name="camera"/>, tested by the camera's culler
    /// as it moves. Returns how many objects follow it.
    /// </summary>
    public static int AddDistanceLods(SceneObject root, Camera camera, float distance)
    {
        var culler = camera.GetComponent<Ardent.Client.Render.Quality.DistanceCuller>() ?? camera.SceneObject.AddComponent<Ardent.Client.Render.Quality.DistanceCuller>();
        int n = 0;
        foreach (var child in root.Transform.Children)
        {
            var lod = child.SceneObject.GetComponent<Ardent.Client.Render.Quality.DistanceLODGroup>() ?? child.SceneObject.AddComponent<Ardent.Client.Render.Quality.DistanceLODGroup>();
            lod.distance = distance;
            culler.AddLODGroups(lod);
            n++;
        }
        return n;
    }

    /// <summary>The camera of an object found by name or path in the open scenes, or null.</summary>
    public static Camera? FindCamera(string nameOrPath) => SceneObject.Find(nameOrPath)?.GetComponent<Camera>();
}
