#if !ARDENT_RELEASE
using Ardent.App.Dev;
#endif

namespace Ardent.App;

/// <summary>The app's command line.</summary>
public sealed record AppOptions
{
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    public string? DataFolder { get; init; }
    public string? PersistentFolder { get; init; }
    public bool FirstScene { get; init; }

    /// <summary>Answers the launcher's yes/no prompts yes (development runs; implied by --headless, where no one can).</summary>
    public bool AutoConfirm { get; init; }

    /// <summary>Development: holds the demo's talk button for two seconds once the scripts show it.</summary>
    public bool DemoVoice { get; init; }

    /// <summary>Development: walks the character once the world shows; without a frame limit, takes the screenshot while it runs and quits.</summary>
    public bool DemoWalk { get; init; }

    /// <summary>Development: says this line in the world's chat and waits to see another player (see DevSay).</summary>
    public string? DemoSay { get; init; }

    /// <summary>Development: times frames of the world and writes them with its meshes here (the development bench recorder), then quits.</summary>
    public string? BenchWorld { get; init; }

    /// <summary>The graphics tier (1 lowest to 4) to start at, as though chosen in the settings; null: the stored one.</summary>
    public int? Quality { get; init; }

    /// <summary>Development: keys pressed at given seconds once the character is in the world ("Space@1,T@2.5,shot@3").</summary>
    public string? DemoKeys { get; init; }

    /// <summary>Development: a folder for one screenshot of each environment effect (then the app quits).</summary>
    public string? EnvironmentShots { get; init; }

    /// <summary>Development: a script debug adapter on this loopback port (0: any free port, logged).</summary>
    public int? DebugPort { get; init; }

    /// <summary>Development: with <see cref="DebugPort"/>, wait for the client and stop before the scripts' first line.</summary>
    public bool DebugWait { get; init; }

    /// <summary>Development: profile the scripts for the whole run and write the profile here.</summary>
    public string? ProfileFile { get; init; }

    /// <summary>Set by the program (not an option) when its development environment runs: development keys work.</summary>
    public bool Development { get; init; }

    /// <summary>A game folder of the developer's own (made by new-game), run instead of the shipped content.</summary>
    public string? Game { get; init; }

    /// <summary>Development: no logos, the launcher's prompts and the login answered at once, the content folder watched for live reload.</summary>
    public bool DevStart { get; init; }

    /// <summary>Development: the content folder to work from (watched for live reload, the offered update published from it).</summary>
    public string? ContentFolder { get; init; }

    /// <summary>Development: a folder for pictures of the world and of each live reload once it shows.</summary>
    public string? ReloadShots { get; init; }

    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;

    public const string Usage = """
        usage: Ardent.App [options]
               Ardent.App lua FILE [ARGS]
               Ardent.App new-game DIR      (development) make a game folder from the template

          --headless          no window; draw into the recording device
          --frames N          quit after N frames
          --screenshot FILE   write the last frame as PNG (window mode)
          --data DIR          the read-only data folder
          --game DIR          (development) build and run the game folder DIR (made by new-game) with
                              the development servers, instead of the shipped content
          --persistent DIR    the writable per-user folder
          --size WxH          window size (default 1280x720)
          --auto-confirm      answer the launcher's yes/no prompts yes after a short delay
                              (development only; implied by --headless)
          --demo-voice        (development) hold the demo's talk button for 2 s once it shows
          --demo-walk         (development) walk the character once the world shows (W, then a click);
                              without --frames, quit once it has run a few metres along the path
                              (with --screenshot, taking it then)
          --demo-say TEXT     (development) once in the world, say TEXT in the chat (again every 3 s) and
                              step to and fro; quit once another player was seen moving and talking
                              (with --screenshot, taking it then)
          --bench-world FILE  (development) once in the world, time 300 unpaced frames, write them
                              with the start-up times and the drawn meshes to FILE, and quit
          --quality N         (development) start at graphics tier N (1 lowest to 4), as though the
                              player had chosen it in the settings (no first-start measurement)
          --demo-keys LIST    (development) press keys at seconds after the character appears:
                              "W@1-2,Space@2.2,shot@2.5,quit@3" (KEY@FROM-TO holds it; shot: take the --screenshot;
                              layout: log what is wrong in the interface; click:PATH: click an interface object;
                              others: wait for another player in view and count from then; players@FROM-TO:
                              log the other players as drawn, every 0.5 s)
          --env-shots DIR     (development) pose the character and camera for each environment
                              effect once the world shows, write DIR/<effect>.png each, then quit
          --debug-port N      (development) a script debug adapter on 127.0.0.1:N (0: any free port)
          --debug-wait        with --debug-port: wait for the editor, stop before the first script line
          --profile FILE      (development) profile the scripts for the whole run; writes
                              FILE.speedscope.json and FILE.collapsed.txt and prints a summary
                              (F9 starts and stops a profile in any development run)
                              (F3 shows and hides the frame-time graph in any development run)
          --dev-start         (development) straight into the world: no logos, the update and the login
                              answered at once (the first server), the content folder watched for live reload
          --content DIR       (development) the content folder to work from: saved changes reach the
                              running game (scripts re-run in place, assets rebuilt and swapped), and the
                              offered update is published from it (default with --dev-start: the repository's)
          --reload-shots DIR  (development) write DIR/world.png once in the world and
                              DIR/reload-N-NAME.png after each live reload
          --first-scene       show the engine's own test scene instead of the launcher
          --help              this text
        """;

    /// <summary>Parses the options; throws <see cref="ArgumentException"/> with a message for the user.</summary>
    public static AppOptions Parse(IReadOnlyList<string> args)
    {
        var o = new AppOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string Value()
            {
                if (i + 1 >= args.Count)
                    throw new ArgumentException($"{args[i]} needs a value.");
                return args[++i];
            }
            switch (args[i])
            {
                case "--first-scene":
                    o = o with { FirstScene = true };
                    break;
#if !ARDENT_RELEASE
                case "--demo-voice":
                    o = o with { DemoVoice = true };
                    break;
                case "--demo-walk":
                    o = o with { DemoWalk = true };
                    break;
                case "--demo-say":
                    o = o with { DemoSay = Value() };
                    break;
                case "--bench-world":
                    o = o with { BenchWorld = Value() };
                    break;
                case "--quality":
                    var q = Value();
                    if (!int.TryParse(q, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int tier) || tier is < 1 or > 4)
                        throw new ArgumentException($"--quality takes a graphics tier from 1 (lowest) to 4, not '{q}'.");
                    o = o with { Quality = tier };
                    break;
                case "--demo-keys":
                    o = o with { DemoKeys = DevDrivers.CheckKeys(Value()) };
                    break;
                case "--env-shots":
                    o = o with { EnvironmentShots = Value() };
                    break;
                case "--debug-port":
                    var p = Value();
                    if (!int.TryParse(p, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int port) || port > 65535)
                        throw new ArgumentException($"--debug-port takes a port number (0 for any free one), not '{p}'.");
                    o = o with { DebugPort = port };
                    break;
                case "--debug-wait":
                    o = o with { DebugWait = true };
                    break;
                case "--profile":
                    o = o with { ProfileFile = Value() };
                    break;
                case "--game":
                    o = o with { Game = Value() };
                    break;
                case "--dev-start":
                    o = o with { DevStart = true };
                    break;
                case "--content":
                    o = o with { ContentFolder = DevDrivers.ContentFolder(Value(), devStart: false) };
                    break;
                case "--reload-shots":
                    var shots = Value();
                    if (!Directory.Exists(shots))
                        throw new ArgumentException($"--reload-shots: the folder '{shots}' does not exist.");
                    o = o with { ReloadShots = Path.GetFullPath(shots) };
                    break;
#endif
                case "--headless":
                    o = o with { Headless = true };
                    break;
                case "--auto-confirm":
                    o = o with { AutoConfirm = true };
                    break;
                case "--frames":
                    var v = Value();
                    if (!int.TryParse(v, out int n) || n <= 0)
                        throw new ArgumentException($"--frames takes a positive whole number, not '{v}'.");
                    o = o with { Frames = n };
                    break;
                case "--screenshot":
                    var shot = Value();
                    var folder = Path.GetDirectoryName(Path.GetFullPath(shot));
                    if (folder is not null && !Directory.Exists(folder))
                        throw new ArgumentException($"--screenshot: the folder '{folder}' does not exist.");
                    o = o with { Screenshot = shot };
                    break;
                case "--data":
                    o = o with { DataFolder = Value() };
                    break;
                case "--persistent":
                    o = o with { PersistentFolder = Value() };
                    break;
                case "--size":
                    var s = Value();
                    var parts = s.Split('x');
                    if (parts.Length != 2 || !int.TryParse(parts[0], out int w) || !int.TryParse(parts[1], out int h) || w < 320 || h < 240)
                        throw new ArgumentException($"--size takes WIDTHxHEIGHT of at least 320x240, not '{s}'.");
                    o = o with { Width = w, Height = h };
                    break;
                default:
                    throw new ArgumentException($"Unknown option '{args[i]}'.");
            }
        }
        return o;
    }
}
