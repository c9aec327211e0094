/*
 * Turns the command line into a running DevServer and keeps it up until Ctrl+C. An option wins
 * over its environment variable, which wins over the settings file beside the program, and both
 * files are read before the server is created. Help and a normal stop return 0; the exceptions
 * listed at the end print their message and the usage text to standard error and return 2.
 */
using System.Globalization;
using Ardent.DevServices;

const string usage =
    """
    Ardent.DevServices: development file server and image-moderation stand-in on 127.0.0.1.

    Usage: Ardent.DevServices [options]
      --port N          port to listen on (default 8091; 0 picks a free one)
      --settings PATH   the client's web settings (default: ARDENT_WEB_SETTINGS, else
                        web.settings.json beside this program)
      --voice-settings PATH  the client's voice settings, for the speech client accepted
                        (default: ARDENT_VOICE_SETTINGS, else voice.settings.json beside this program)
      --text TEXT       what every recording is recognised as (default: a fixed sentence)
      --store DIR       keep uploaded blobs in DIR (default: memory only)
      --help            print this text

    File server:  POST /file?action=put&md5=S&cross_uuid=U   body: Base64 text
                  GET  /file?action=get&md5=S&cross_uuid=U&status=0
                  answers "code,x,payload" (0 done, 2 malformed, 3 bad signature, 4 not found)
    Moderation:   POST /optik/imageapi/imageporn, /optik/imageapi/imageterrorism
    Speech:       POST /oauth/2.0/token   body: grant_type=client_credentials&client_id=..&client_secret=..
                  POST /server_api?cuid=0&token=T   body: 8 kHz mono 16-bit WAV
                  (the shipped voice settings expect these on port 8093: --port 8093)
    """;

int port = 8091;
string? settingsPath = Environment.GetEnvironmentVariable("ARDENT_WEB_SETTINGS");
string? voicePath = Environment.GetEnvironmentVariable("ARDENT_VOICE_SETTINGS");
string? text = null;
string? store = null;
try
{
    // Next moves i onto an option's value, so the loop's own increment then lands on the following
    // option.
    for (int i = 0; i < args.Length; i++)
    {
        switch (args[i])
        {
            case "--help" or "-h" or "-?":
                Console.WriteLine(usage);
                return 0;
            case "--port":
                // NumberStyles.None takes digits only: "8093" parses, "-1" throws FormatException,
                // and a number too big for int throws OverflowException. Both end in the catch
                // below.
                port = int.Parse(Next(args, ref i), NumberStyles.None, CultureInfo.InvariantCulture);
                break;
            case "--settings":
                settingsPath = Next(args, ref i);
                break;
            case "--voice-settings":
                voicePath = Next(args, ref i);
                break;
            case "--text":
                text = Next(args, ref i);
                break;
            case "--store":
                store = Next(args, ref i);
                break;
            default:
                throw new ArgumentException("Unknown option " + args[i]);
        }
    }
    // An empty variable or option value counts as unset, so the fallback applies to it as well as
    // to null.
    if (string.IsNullOrEmpty(settingsPath))
        settingsPath = Path.Combine(AppContext.BaseDirectory, "web.settings.json");
    if (string.IsNullOrEmpty(voicePath))
        voicePath = Path.Combine(AppContext.BaseDirectory, "voice.settings.json");
    var options = DevServerOptions.FromSettings(File.ReadAllText(settingsPath), File.ReadAllText(voicePath), store);
    using var server = new DevServer(options, port);
    // Null means the option was absent and keeps the server's own sentence; an empty --text value
    // is still passed on.
    if (text is not null)
        server.Speech!.RecognisedText = text;
    Console.WriteLine($"File server: {server.FileServerUrl}");
    Console.WriteLine($"Moderation:  {server.ModerationUrl}");
    Console.WriteLine($"Speech:      {server.SpeechTokenUrl}, {server.SpeechRecognitionUrl}");
    Console.WriteLine("Press Ctrl+C to stop.");
    var stop = new ManualResetEventSlim();
    // Without Cancel the runtime would end the process at once. Setting it lets the wait return,
    // so that the using declaration disposes the server.
    Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.Set(); };
    stop.Wait();
    return 0;
}
catch (Exception ex) when (ex is InvalidOperationException or ArgumentException or FormatException or IOException or KeyNotFoundException or System.Text.Json.JsonException or System.Net.HttpListenerException or OverflowException)
{
    Console.Error.WriteLine("Ardent.DevServices: " + ex.Message);
    Console.Error.WriteLine(usage);
    return 2;
}

// For "--port 8093" with i at 0, i becomes 1 and "8093" is returned. If "--port" is the last
// argument, i equals the length and args[i - 1] still names the option for the message.
static string Next(string[] args, ref int i) =>
    ++i < args.Length ? args[i] : throw new ArgumentException("Option " + args[i - 1] + " needs a value.");
