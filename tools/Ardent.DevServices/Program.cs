using System.Globalization;
using Ardent.DevServices;

const string usage =
    """
    Ardent.DevServices: development file server and image-moderation stand-in on 127.0.0.1.

    Usage: Ardent.DevServices [options]
      --port N          port to listen on (default 8091; 0 picks a free one)
      --settings PATH   the client's web settings (default: ARDENT_WEB_SETTINGS, else
                        web.settings.json beside this program)
      --store DIR       keep uploaded blobs in DIR (default: memory only)
      --help            print this text

    File server:  POST /file?action=put&md5=S&cross_uuid=U   body: Base64 text
                  GET  /file?action=get&md5=S&cross_uuid=U&status=0
                  answers "code,x,payload" (0 done, 2 malformed, 3 bad signature, 4 not found)
    Moderation:   POST /optik/imageapi/imageporn, /optik/imageapi/imageterrorism
    """;

int port = 8091;
string? settingsPath = Environment.GetEnvironmentVariable("ARDENT_WEB_SETTINGS");
string? store = null;
try
{
    for (int i = 0; i < args.Length; i++)
    {
        switch (args[i])
        {
            case "--help" or "-h" or "-?":
                Console.WriteLine(usage);
                return 0;
            case "--port":
                port = int.Parse(Next(args, ref i), NumberStyles.None, CultureInfo.InvariantCulture);
                break;
            case "--settings":
                settingsPath = Next(args, ref i);
                break;
            case "--store":
                store = Next(args, ref i);
                break;
            default:
                throw new ArgumentException("Unknown option " + args[i]);
        }
    }
    if (string.IsNullOrEmpty(settingsPath))
        settingsPath = Path.Combine(AppContext.BaseDirectory, "web.settings.json");
    var options = DevServerOptions.FromWebSettings(File.ReadAllText(settingsPath), store);
    using var server = new DevServer(options, port);
    Console.WriteLine($"File server: {server.FileServerUrl}");
    Console.WriteLine($"Moderation:  {server.ModerationUrl}");
    Console.WriteLine("Press Ctrl+C to stop.");
    var stop = new ManualResetEventSlim();
    Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.Set(); };
    stop.Wait();
    return 0;
}
catch (Exception ex) when (ex is ArgumentException or FormatException or IOException or KeyNotFoundException or System.Text.Json.JsonException or System.Net.HttpListenerException or OverflowException)
{
    Console.Error.WriteLine("Ardent.DevServices: " + ex.Message);
    Console.Error.WriteLine(usage);
    return 2;
}

static string Next(string[] args, ref int i) =>
    ++i < args.Length ? args[i] : throw new ArgumentException("Option " + args[i - 1] + " needs a value.");
