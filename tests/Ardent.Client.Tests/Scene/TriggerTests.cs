/*
 * Checks the table trigger zone: which objects it reports, how its shape is fixed, when it is
 * destroyed and how Lua scripts use it. Thing makes small spheres with or without a TablePhysical
 * record, and Step advances the runtime so that the physics can notice objects that were moved by
 * hand. A move is therefore reported only after the next Step.
 */
using System.Numerics;
using Ardent.Client.SceneHelpers;
using Ardent.Engine;
using Ardent.Engine.Physics;

namespace Ardent.Client.Tests.Scene;

public sealed class TriggerTests : IDisposable
{
    private readonly ClientTestRuntime _t = new();

    public void Dispose() => _t.Dispose();

    private void Step(int frames = 1) => _t.Runtime.StepFrames(frames, 1.0 / 30);

    /// <summary>
    /// Both kinds have a collider of radius 0.2, so they differ only in the record. The record's
    /// tag is the object's name, which the event log then shows.
    /// </summary>
    private static SceneObject Thing(string name, Vector3 at, bool record)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        o.AddComponent<SphereCollider>().Radius = 0.2f;
        if (record)
            o.AddComponent<TablePhysical>().Tag = name;
        return o;
    }

    [Fact]
    public void A_trigger_reports_recorded_objects_entering_and_leaving_and_keeps_its_first_shape()
    {
        var trigger = new SceneObject("zone").AddComponent<TableTrigger>();
        Assert.Equal("Trigger", Layers.LayerToName(trigger.SceneObject.Layer));
        var log = new List<string>();
        trigger.EnterEvent = p => log.Add("in " + p.Tag);
        trigger.ExitEvent = p => log.Add("out " + p.Tag);
        trigger.Radius = 1;
        // The radius came first, so the zone is a sphere and this call adds no box. A later radius
        // still resizes the sphere.
        trigger.Rect(10, 10, 10);
        Assert.Null(trigger.SceneObject.GetComponent<BoxCollider>());
        Assert.False(trigger.SceneObject.GetComponent<PhysicsBody>()!.UseGravity);
        trigger.Radius = 2;
        Assert.Equal(2f, trigger.SceneObject.GetComponent<SphereCollider>()!.Radius);

        var hero = Thing("hero", new Vector3(5, 0, 0), record: true);
        var rock = Thing("rock", new Vector3(5, 0, 0), record: false);
        // Both things are 5 units away, outside the radius of 2, so this step settles them as
        // outside before they move in.
        Step();
        hero.Transform.Position = new Vector3(1, 0, 0);
        rock.Transform.Position = new Vector3(-1, 0, 0);
        Step();
        hero.Transform.Position = new Vector3(5, 0, 0);
        rock.Transform.Position = new Vector3(5, 0, 0);
        Step();
        // The rock made the same journey in and out but has no record, so it leaves no entry.
        Assert.Equal(["in hero", "out hero"], log);

        trigger.Destroy();
        // Destruction is deferred: the trigger is still alive right after the call and gone after
        // the next step.
        Assert.False(trigger.IsDestroyed);
        Step();
        Assert.True(trigger.SceneObject.IsDestroyed);
    }

    [Fact]
    public void A_box_trigger_ignores_a_later_radius()
    {
        var trigger = new SceneObject("zone").AddComponent<TableTrigger>();
        trigger.Rect(1, 2, 3);
        trigger.Radius = 5;
        Assert.Null(trigger.SceneObject.GetComponent<SphereCollider>());
        Assert.Equal(new Vector3(1, 2, 3), trigger.SceneObject.GetComponent<BoxCollider>()!.Size);
    }

    [Fact]
    public void Scripts_make_triggers_and_receive_their_records()
    {
        using var lua = new Ardent.Lua.LuaHost();
        Ardent.Lua.EngineBinding.Register(lua);
        ClientBinding.Register(lua);
        var zone = new SceneObject("zone").AddComponent<TableTrigger>();
        var hero = Thing("hero", new Vector3(5, 0, 0), record: true);
        lua.Globals["zone"] = zone;
        lua.Globals["hero"] = hero.GetComponent<TablePhysical>();
        // The script assigns the table, tag, radius and handler from Lua. Reading Radius back
        // raises an error, which pcall turns into a false ok, so the property is write-only for
        // scripts.
        lua.DoString("""
            hero.Table = { hp = 7 }
            hero.Tag = "player"
            seen = {}
            zone.Radius = 1
            zone.EnterEvent = function(p) seen[#seen + 1] = p.Tag .. ":" .. p.Table.hp end
            ok, err = pcall(function() return zone.Radius end)
            """);
        Step();
        hero.Transform.Position = Vector3.Zero;
        Step();
        // The handler joined the tag and the hp field of the record that entered, which gives
        // "player" and 7.
        Assert.Equal("player:7", lua.DoString("return seen[1]")[0]);
        Assert.Equal(false, lua.DoString("return ok")[0]);
    }
}
