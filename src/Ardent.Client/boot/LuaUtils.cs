using System.Numerics;
using Ardent.Engine;
using Ardent.Engine.Animation;
using Ardent.Engine.Navigation;
using Ardent.Engine.Physics;
using Ardent.Engine.UI;

namespace Ardent.Client.Boot;

/// <summary>Engine queries and conversions that are awkward to reach from the scripts.</summary>
public static class LuaUtils
{
    private const float NearRadius = 50f;
    private const float FarRadius = 300f;

    public static AnimationState? GetAnimatorState(AnimationPlayer anim, string name) => anim[name];

    /// <summary>A submit and then a pointer click sent straight to <paramref name="go"/>.</summary>
    public static void ClickButton(SceneObject go)
    {
        var es = EventSystem.Current;
        ExecuteEvents.Execute(go, new BaseEventData(es), ExecuteEvents.SubmitHandler);
        ExecuteEvents.Execute(go, new PointerEventData(es), ExecuteEvents.PointerClickHandler);
    }

    public static Vector3 NavMeshSamplePosition(Vector3 position, int layerMask) => Sample(position, layerMask, NearRadius);

    public static Vector3 NavMeshSampleLongPosition(Vector3 position, int layerMask) => Sample(position, layerMask, FarRadius);

    private static Vector3 Sample(Vector3 position, int layerMask, float radius) =>
        NavMesh.Active is { } mesh && mesh.SamplePosition(position, out var hit, radius, layerMask) ? hit.Position : position;

    /// <summary>Where a cast along the navigation mesh from one point towards another stops.</summary>
    public static Vector3 NavMeshRaycast(Vector3 position1, Vector3 position2, int layerMask)
    {
        NavHit hit = default;
        NavMesh.Active?.Raycast(position1, position2, out hit, layerMask);
        return hit.Position;
    }

    public static RaycastHit RaycastHitRay(Ray ray, float distance, int layerMask) =>
        RaycastHitRay(ray.Origin, ray.Direction, layerMask, distance);

    public static RaycastHit RaycastHitRay(Vector3 start, Vector3 direction, int layerMask, float distance)
    {
        PhysicsWorld.Current.Raycast(start, direction, out var hit, distance, layerMask);
        return hit;
    }

    /// <summary>The layer mask of the given layer numbers (each taken modulo 32).</summary>
    public static int LeftOperation(int[] layers)
    {
        // An empty list is an error, as an index past the end would be.
        int mask = 1 << (layers[0] & 31);
        for (int i = 1; i < layers.Length; i++)
            mask |= 1 << (layers[i] & 31);
        return mask;
    }

    public static void AddNotificationMessage(int id, int week, string time, string title, string content) =>
        TotalManager.GetInstance().AddNotificationMessage(id, week, time, title, content);

    /// <summary>A texture decoded from PNG or JPEG bytes; it takes the picture's own size.</summary>
    public static TextureAsset LoadImage(byte[] bytes, int iW, int iH)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(iW);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(iH);
        return TextureAsset.Decode("LoadImage", bytes);
    }

    public static Sprite LoadWWWImage(byte[] bytes)
    {
        var texture = LoadImage(bytes, 70, 70);
        return new Sprite("LoadWWWImage", texture, new Rect(0, 0, texture.Width, texture.Height), Vector2.Zero);
    }

    public static byte[] GetPngByte(TextureAsset img) => img.EncodePng();
}
