/*
 * Parses the command line into a GameServerOptions, then either runs a game server until told to
 * stop or, with --load-to, runs only bots against a server already listening on 127.0.0.1. Options
 * are read one by one first; defaults, files and combinations are settled after the loop, when all
 * of them are known. In server mode the listener starts before the bots, because they join through
 * its port, and the main thread then waits on an event set by Ctrl+C or by the console reader. The
 * exit code is 2 for bad options, 1 when the port cannot be opened or no load bot joined, and 0
 * otherwise.
 */
using System.Globalization;
using System.Net.Sockets;
using Ardent.GameServer;

const string usage =
    """
    Ardent.GameServer: development game server on 127.0.0.1 speaking the client's frame protocol.

    Usage: Ardent.GameServer [options]
      --port N          port to listen on (default 5200; 0 picks a free one)
      --settings PATH   connection settings shared with the client (default: ARDENT_NET_SETTINGS,
                        else net.settings.json beside this program)
      --xor K           echo payloads XOR-ciphered with code K of the shared table
      --no-echo         do not echo frames
      --no-ack          do not acknowledge serials
      --no-hello        do not tell new connections the last received serial
      --record N        keep the first N received frames for the status command (default: none kept)
      --world           a shared world: many clients at once, positions and chat lines relayed
                        to every player (protocol ids 2001-2099)
      --token-key HEX   with --world: check joining players' login tokens signed with this key
                        (the development login endpoint's); without it a join's token is the name
      --max-players N   with --world: most players at once (default 64)
      --join-seconds N  with --world: close connections that have not joined within N seconds (default 5)
      --per-address N   with --world: most connections from one source address (default 16)
      --view-radius M   with --world: how far a player sees the others, in metres (default 40)
      --view-cap N      with --world: most players one client is told about, nearest first (default 64)
      --tick-rate N     with --world: ticks a second at which clients are told what changed (default 10)
      --walk PATH       the walkable ground for spawn points and bots (default: World.walk beside
                        this program, written by tools/Ardent.ModelGen)
      --bots N          with --world: N simulated players join this world over loopback, walk, swing
                        and chat; without --world, see --load-to
      --load-to PORT    only the bots: N of them (--bots) join the world of a server on 127.0.0.1:PORT
                        and a line of what they measured is printed every 5 s (with --token-key when
                        that server checks tokens)
      --seconds N       with --load-to: stop after N seconds and print the report
      --help            print this text

    Frames: 4-byte big-endian length (10 + payload), 8-byte serial, 2-byte protocol id, payload.
    Protocol ids 0xFF00 (hello: last received serial) and 0xFF01 (acknowledged serial) carry an
    8-byte big-endian serial as payload.
    """;

var options = new GameServerOptions();
int port = 5200;
int bots = 0;
// Null means server mode; a port here means no server is created in this process.
int? loadTo = null;
// Zero means no time limit; it is read in load mode only.
int seconds = 0;
string? walkPath = null;
// Read before the arguments so that --settings replaces it. A path from here that does not exist
// is passed over later, while one given with --settings is an error.
string? settingsPath = Environment.GetEnvironmentVariable("ARDENT_NET_SETTINGS");
try
{
    for (int i = 0; i < args.Length; i++)
    {
        // A repeated option overwrites its earlier value. A bad option before --help is reported
        // instead of the help, since arguments are handled in order.
        switch (args[i])
        {
            case "--help" or "-h" or "-?":
                Console.WriteLine(usage);
                Console.WriteLine(GameServer.Usage);
                return 0;
            case "--port":
                string portText = Next(args, ref i);
                // NumberStyles.None refuses signs and spaces, so "-1" fails to parse and only the
                // upper bound needs a check.
                if (!int.TryParse(portText, NumberStyles.None, CultureInfo.InvariantCulture, out port) || port > 65535)
                    throw new FormatException($"--port takes a port number from 0 to 65535, not '{portText}'");
                break;
            case "--settings":
                settingsPath = Next(args, ref i);
                if (!File.Exists(settingsPath))
                    throw new FormatException($"the settings file '{settingsPath}' does not exist");
                break;
            case "--xor":
                string keyText = Next(args, ref i);
                // The range is checked after the loop, because the code table it depends on is not
                // loaded yet.
                options.XorKey = int.TryParse(keyText, NumberStyles.None, CultureInfo.InvariantCulture, out int xor)
                    ? xor : throw new FormatException($"--xor takes a code number from 0 to 254, not '{keyText}'");
                break;
            case "--no-echo":
                options.Echo = false;
                break;
            case "--no-ack":
                options.Ack = false;
                break;
            case "--no-hello":
                options.Hello = false;
                break;
            case "--world":
                options.World = true;
                break;
            case "--token-key":
                string hex = Next(args, ref i);
                try
                {
                    // Odd or non-hexadecimal digits raise FormatException, and fewer than 32
                    // digits (16 bytes) raise ArgumentException. The outer catch does not list the
                    // latter, so both are turned into one FormatException here.
                    options.Tokens = new LoginTokens(Convert.FromHexString(hex));
                }
                catch (Exception e) when (e is FormatException or ArgumentException)
                {
                    throw new FormatException("--token-key takes at least 16 bytes as hexadecimal digits");
                }
                break;
            case "--max-players":
                options.MaxPlayers = Positive(Next(args, ref i), "--max-players");
                break;
            case "--join-seconds":
                options.JoinTimeout = TimeSpan.FromSeconds(Positive(Next(args, ref i), "--join-seconds"));
                break;
            case "--per-address":
                options.MaxConnectionsPerAddress = Positive(Next(args, ref i), "--per-address");
                break;
            case "--view-radius":
                options.ViewRadius = Positive(Next(args, ref i), "--view-radius");
                break;
            case "--view-cap":
                options.ViewCap = Positive(Next(args, ref i), "--view-cap");
                break;
            case "--tick-rate":
                // Higher rates are lowered without a message: 250 becomes 100, which keeps the
                // interest loop's period at 10 ms or more.
                options.TickRate = Math.Min(100, Positive(Next(args, ref i), "--tick-rate"));
                break;
            case "--walk":
                walkPath = Next(args, ref i);
                if (!File.Exists(walkPath))
                    throw new FormatException($"the walk map '{walkPath}' does not exist");
                break;
            case "--bots":
                bots = Positive(Next(args, ref i), "--bots");
                break;
            case "--load-to":
                loadTo = Positive(Next(args, ref i), "--load-to");
                break;
            case "--seconds":
                seconds = Positive(Next(args, ref i), "--seconds");
                break;
            case "--record":
                options.RecordLimit = Positive(Next(args, ref i), "--record");
                options.Record = true;
                break;
            default:
                throw new FormatException("unknown option " + args[i]);
        }
    }

    settingsPath ??= Path.Combine(AppContext.BaseDirectory, "net.settings.json");
    if (File.Exists(settingsPath))
        options.LoadSettings(settingsPath);
    // Applied after the settings file, so a non-empty variable has the last word on the table. It
    // must come before the --xor check below.
    if (Environment.GetEnvironmentVariable("ARDENT_NET_CODES") is { Length: > 0 } codes)
        options.Codes = Convert.FromHexString(codes);
    // The key has to be an index into the loaded table: with 255 entries, 254 passes and 255 is
    // refused.
    if (options.XorKey is int key && (options.Codes == null || key < 0 || key >= options.Codes.Length))
        throw new FormatException("--xor needs a key from 0 to 254 and the shared code table");
    string beside = Path.Combine(AppContext.BaseDirectory, WalkMap.FileName);
    // The map beside the program is optional, so a server without bots can start with no map.
    if (walkPath is not null || File.Exists(beside))
        options.Walk = WalkMap.Load(walkPath ?? beside);
    // The later uses of options.Walk! in both modes rely on this check.
    if ((bots > 0 || loadTo is not null) && options.Walk is null)
        throw new FormatException("bots need the walk map: --walk PATH");
    if (bots > 0 && loadTo is null && !options.World)
        throw new FormatException("--bots needs --world, or --load-to PORT for a server elsewhere");
    if (loadTo is not null && bots == 0)
        throw new FormatException("--load-to needs --bots N");
    // The bots come from addresses of their own, but count as players.
    if (bots > 0 && loadTo is null)
        options.MaxPlayers = Math.Max(options.MaxPlayers, bots + 64);
}
catch (Exception e) when (e is FormatException or OverflowException or IOException or UnauthorizedAccessException
    or System.Text.Json.JsonException or KeyNotFoundException or InvalidOperationException)
{
    // Only the exception types listed above become a short message; any other type escapes with
    // its stack trace.
    Console.Error.WriteLine("error: " + e.Message);
    Console.Error.WriteLine("Run with --help for the options.");
    return 2;
}

if (loadTo is int target)
    return Load(target, bots, seconds, options);

using var server = new GameServer(options);
try
{
    server.Start(port);
}
catch (SocketException e)
{
    Console.Error.WriteLine($"error: cannot listen on 127.0.0.1:{port}: {e.Message}");
    return 1;
}
Console.WriteLine($"listening on 127.0.0.1:{server.Port}");
// Takes server.Port, not port, which may be 0 for a free one. Declared after the server, so it is
// disposed before it.
using var swarm = bots > 0 ? new BotSwarm(server.Port, bots, options.Walk!, options.Tokens, tickRate: options.TickRate) : null;
if (swarm is not null)
{
    // The result is not checked: the server keeps running with however many bots got in.
    swarm.Start(TimeSpan.FromSeconds(30));
    Console.WriteLine($"{swarm.Joined} of {bots} bots are in the world");
}
using var quit = new ManualResetEventSlim();
Console.CancelKeyPress += (_, e) =>
{
    // Without this the runtime would end the process at once, and the server and swarm would not
    // be disposed.
    e.Cancel = true;
    quit.Set();
};

// ReadLine blocks, so it has its own thread, in the background so that a pending read cannot hold
// up exit. End of input ends the thread without setting quit, so a server with closed input runs
// on until Ctrl+C.
var input = new Thread(() =>
{
    string? line;
    while ((line = Console.ReadLine()) != null)
    {
        if (line.Trim() is "quit" or "exit")
        {
            quit.Set();
            return;
        }
        string answer = server.Execute(line);
        if (answer.Length > 0)
            Console.WriteLine(answer);
    }
}) { IsBackground = true };
input.Start();
quit.Wait();
return 0;

static int Load(int port, int bots, int seconds, GameServerOptions options)
{
    // Seed and first address follow the process id, so load runs side by side usually differ: id
    // 1234 gives 34 and starts at 34000. Ids a multiple of 40 apart share a start.
    using var swarm = new BotSwarm(port, bots, options.Walk!, options.Tokens, seed: Environment.ProcessId, tickRate: options.TickRate,
        firstAddress: Environment.ProcessId % 40 * 1000, prefix: "");
    using var quit = new ManualResetEventSlim();
    Console.CancelKeyPress += (_, e) =>
    {
        e.Cancel = true;
        quit.Set();
    };
    if (!swarm.Start(TimeSpan.FromSeconds(60)))
        Console.WriteLine($"only {swarm.Joined} of {bots} bots were let in");
    var clock = System.Diagnostics.Stopwatch.StartNew();
    // Wait returns false after 5 s and true once Ctrl+C sets the event. The limit is tested only
    // after a report, so --seconds 12 stops at about 15 s.
    while (!quit.Wait(5000))
    {
        Console.WriteLine(swarm.Report());
        if (seconds > 0 && clock.Elapsed.TotalSeconds >= seconds)
            break;
    }
    Console.WriteLine("report: " + swarm.Report());
    return swarm.Joined > 0 ? 0 : 1;
}

// Refuses zero, signs, spaces and numbers too large for an int, for which TryParse returns false.
static int Positive(string text, string option) =>
    int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0
        ? n : throw new FormatException($"{option} takes a positive whole number, not '{text}'");

// Moves the caller's index onto the value, so the loop does not read it as an option. A value is
// taken as it stands, even one starting with dashes.
static string Next(string[] args, ref int i) =>
    ++i < args.Length ? args[i] : throw new FormatException("missing value after " + args[i - 1]);
