/*
 * Holds one damage shape at a time and passes it to Destruction from the object's current position
 * and rotation. Radius, Rect and Sector store their sizes and start the damage through Begin;
 * OnUpdate then repeats it each frame. Move only stores a forward motion, which OnUpdate carries
 * out once a shape has been started.
 */
using Ardent.Engine;

namespace Ardent.Client.SceneHelpers;

/// <summary>A damage zone made by the scripts; applies its damage at once and then every frame while it lives.</summary>
public sealed class TableDestruction : Behaviour
{
    public float radius, angle, x, y, z, force;

    /// <summary>1 sphere, 2 box, 3 wedge; 0 none.</summary>
    public int type;

    public bool playing, isDestroy;

    /// <summary>Forward motion still to do.</summary>
    public float speed, distance;

    public void Radius(float radius, float force)
    {
        this.radius = radius;
        this.force = force;
        Begin(1);
    }

    public void Rect(float x, float y, float z, float force)
    {
        this.x = x;
        this.y = y;
        this.z = z;
        this.force = force;
        Begin(2);
    }

    public void Sector(float radius, float angle, float force)
    {
        this.radius = radius;
        this.angle = angle;
        this.force = force;
        Begin(3);
    }

    public void Move(float speed, float distance)
    {
        this.speed = speed;
        this.distance = distance;
    }

    public void Destroy()
    {
        if (isDestroy)
            return;
        isDestroy = true;
        EngineObject.Destroy(SceneObject);
    }

    /// <summary>
    /// Damages immediately, so the shape's sizes and force must be stored before this call. A later
    /// call with another kind replaces the current shape.
    /// </summary>
    private void Begin(int kind)
    {
        type = kind;
        playing = true;
        Damage();
    }

    protected override void OnUpdate()
    {
        if (!playing)
            return;
        if (distance > 0)
        {
            // Capped so the zone ends exactly at its distance: at speed 10 with 0.3 left, a 0.05
            // second frame moves 0.3, not 0.5.
            float step = MathF.Min(distance, speed * Time.DeltaTime);
            Transform.Position += Transform.Forward * step;
            distance = MathF.Max(0, distance - step);
        }
        // Runs after the move, so the damage lands where the zone is now.
        Damage();
    }

    private void Damage()
    {
        var at = Transform.Position;
        var rot = Transform.Rotation;
        switch (type)
        {
            case 1: Destruction.ApplyDamage(at, radius, force); break;
            case 2: Destruction.ApplyDamage(at, rot, x, y, z, force); break;
            case 3: Destruction.ApplyDamage(at, rot, radius, angle, force); break;
        }
    }
}
