using Ardent.Bench.Rendering;
using Ardent.Engine;

namespace Ardent.Bench.PostFx;

/// <summary>
/// Development aid: the demo world's view with its post effects (sun shafts, bloom, vignetting) at
/// each of the four tiers, written as DIR/tier-1.png .. tier-4.png to look at.
/// </summary>
internal static class TierShots
{
    public static int Run(string[] args)
    {
        var folder = Path.GetFullPath(args.Length > 0 ? args[0] : "postfx-shots");
        Directory.CreateDirectory(folder);
        for (int tier = 0; tier < 4; tier++)
        {
            using var world = new DemoWorldFrame(tier);
            for (int i = 0; i < 5; i++)
                world.Step();
            var file = Path.Combine(folder, $"tier-{tier + 1}.png");
            EngineRuntime.Current.RequestScreenshot(file);
            world.Step();
            world.Step();
            Console.WriteLine(File.Exists(file) ? file : "not written: " + file);
        }
        return 0;
    }
}
