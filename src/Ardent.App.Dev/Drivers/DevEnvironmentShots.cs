using System.Numerics;
using Ardent.Client.SceneHelpers;
using Ardent.Engine;
using Ardent.Engine.Navigation;
using Ardent.Engine.Rendering;
using Ardent.Engine.UI;

namespace Ardent.App.Dev;

/// <summary>
/// Development: once the scripts have put the character in the world, poses the character and
/// the camera for each environment effect in turn and writes one screenshot per pose into a
/// folder (the interface hidden), then quits.
/// </summary>
internal static class DevEnvironmentShots
{
    private sealed record Pose(string Name, Vector2 Character, Vector3 Camera, Vector3 LookAt, double Seconds, bool CameraOnGround = true);

    // Places in the generated world (tools/Ardent.ModelGen): the lake at (14, 12) with its surface
    // at -0.6, the walls along z = 8 from x = -16 to 0, the plinth spot at (-2.5, 3.5).
    private static readonly Pose[] Poses =
    [
        new("water", new(10.5f, 2.2f), new(14f, 1.1f, -1.5f), new(15f, -0.2f, 12f), 2.0),
        new("underwater", new(10.5f, 2.2f), new(14f, -1.5f, 8.5f), new(14f, -1.2f, 16f), 1.5, CameraOnGround: false),
        new("grass-a", new(0f, 0f), Vector3.Zero, Vector3.Zero, 1.0),
        new("grass-b", new(0f, 0f), Vector3.Zero, Vector3.Zero, 0.35),
        new("fire-above", new(0f, 0f), Vector3.Zero, Vector3.Zero, 2.0),
        // From the side of the suns line, so that the shadow falls across the view.
        new("shadow", new(0.5f, -1f), new(4.2f, 2.8f, 1.6f), new(-0.1f, 0.2f, -0.2f), 1.0),
        new("fade", new(-6f, 10f), new(-6f, 2.2f, 3.5f), new(-6f, 1.2f, 10f), 1.5),
        new("nofade", new(-9.5f, 3f), new(-6f, 2.2f, 3.5f), new(-6f, 1.2f, 10f), 1.5),
        new("plinth", new(1f, 1f), new(-1.6f, 1.4f, 6.6f), new(-2.5f, 0.3f, 3.5f), 1.0),
    ];

    public static void Start(EngineRuntime runtime, string folder)
    {
        Directory.CreateDirectory(folder);
        SceneObject? player = null;
        int index = -1;
        double since = 0;
        bool shotTaken = false;
        void Feed()
        {
            var now = runtime.Clock.Seconds;
            if (player is null)
            {
                player = SceneObject.Find("Player");
                if (player is null)
                    return;
                foreach (var c in player.GetComponents<Behaviour>())
                    if (c is ClickToMove or NavAgent)
                        c.Enabled = false;
                if (Camera.Main?.GetComponent<FollowCamera>() is { } follow)
                    follow.Enabled = false;
            }
            foreach (var canvas in CanvasList())
                canvas.Enabled = false;
            if (index >= 0 && now - since < Poses[index].Seconds)
            {
                Hold(player, Poses[index]);
                return;
            }
            if (index >= 0 && !shotTaken)
            {
                // This frame still shows the pose; the next one moves on.
                Hold(player, Poses[index]);
                var path = Path.Combine(folder, Poses[index].Name + ".png");
                runtime.RequestScreenshot(path);
                Log.Info($"Environment shots: {Poses[index].Name} written to {path}.");
                shotTaken = true;
                return;
            }
            shotTaken = false;
            index++;
            since = now;
            if (index >= Poses.Length)
            {
                runtime.App.Quit();
                return;
            }
            Hold(player, Poses[index]);
        }
        runtime.AddPhaseHandler(FramePhase.EarlyUpdate, Feed);
    }

    private static IEnumerable<Canvas> CanvasList()
    {
        var scenes = EngineRuntime.Current.Scenes;
        foreach (var scene in scenes.LoadedScenes.Append(scenes.KeptScene).Distinct())
            foreach (var root in scene.RootObjects)
                foreach (var c in root.GetComponentsInChildren<Canvas>())
                    yield return c;
    }

    private static float GroundAt(float x, float z) =>
        NavMesh.Active is { } mesh && mesh.SamplePosition(new Vector3(x, 0, z), out var hit, 20f) ? hit.Position.Y : 0f;

    private static void Hold(SceneObject player, Pose pose)
    {
        var at = new Vector3(pose.Character.X, GroundAt(pose.Character.X, pose.Character.Y), pose.Character.Y);
        player.Transform.Position = at;
        var cam = Camera.Main;
        if (cam is null)
            return;
        if (pose.Name.StartsWith("grass", StringComparison.Ordinal) && SceneObject.Find("Grass 3") is { } grass)
        {
            // Close to a clump, low, looking across it.
            var g = grass.Transform.Position;
            cam.Transform.Position = g + new Vector3(1.4f, 0.7f, -1.4f);
            cam.Transform.LookAt(g + new Vector3(0, 0.25f, 0));
            return;
        }
        if (pose.Name == "fire-above" && SceneObject.Find("Camp fire") is { } fire)
        {
            // High over the camp fire, looking almost straight down.
            var f = fire.Transform.Position;
            cam.Transform.Position = f + new Vector3(0.4f, 4.5f, -0.9f);
            cam.Transform.LookAt(f);
            return;
        }
        var camPos = pose.Camera;
        if (pose.CameraOnGround)
            camPos.Y += GroundAt(camPos.X, camPos.Z);
        cam.Transform.Position = camPos;
        var look = pose.LookAt;
        if (pose.CameraOnGround)
            look.Y += GroundAt(look.X, look.Z);
        cam.Transform.LookAt(look);
    }
}
