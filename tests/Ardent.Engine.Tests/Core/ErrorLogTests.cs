/*
 * Checks how a runtime's error log words a script's failure and how it holds back one that
 * repeats. Exceptions are really thrown once by Thrown, then passed to Log.Exception, and the
 * results are read from a log receiver, from LogCapture, or from the runtime's Errors. The repeat
 * test replaces the Errors clock, so its intervals are exact and nothing waits.
 */
using System.Diagnostics;
using Ardent.Engine;
using Ardent.Testing;

namespace Ardent.Engine.Tests.Core;

/// <summary>Errors in a runtime's log: a script's reads as the script's, and a repeating one is counted, not repeated.</summary>
public class ErrorLogTests
{
    private sealed class ScriptFailure(string message, string traceback, Exception? cause = null) : Exception(message, cause), IScriptError
    {
        public string? ScriptTraceback => traceback;
    }

    /// <summary>
    /// Throwing and catching gives the exception a stack trace, which one that is only constructed
    /// lacks.
    /// </summary>
    private static Exception Thrown(Func<Exception> make)
    {
        try { throw make(); }
        catch (Exception ex) { return ex; }
    }

    [Fact]
    public void A_script_error_shows_its_position_and_traceback_first_and_the_managed_cause_beneath()
    {
        using var rt = new TestRuntime();
        using var log = new LogCapture();
        var lines = new List<(string Message, string Stack)>();
        // The delegate is kept in a variable so that the finally block removes the very one that
        // was added.
        LogReceiver receiver = TestScope.Filter((m, s, k) => { if (k == LogKind.Exception) lines.Add((m, s)); });
        Log.MessageReceived += receiver;
        try
        {
            var cause = Thrown(() => new InvalidOperationException("the managed cause"));
            // Three layers: the reflection wrapper outside, the script error within, the managed
            // cause innermost. The message must come from the middle one.
            var wrapped = Thrown(() => new System.Reflection.TargetInvocationException(
                Thrown(() => new ScriptFailure("Game/Hud:12: attempt to index a nil value", "stack traceback:\n\tGame/Hud:12: in function 'Open'", cause))));
            Log.Exception("Update:", wrapped);
        }
        finally
        {
            Log.MessageReceived -= receiver;
        }
        var (message, stack) = Assert.Single(lines);
        Assert.Equal("Update: Game/Hud:12: attempt to index a nil value", message);
        int traceback = stack.IndexOf("Game/Hud:12: in function 'Open'", StringComparison.Ordinal);
        int managed = stack.IndexOf("managed stack", StringComparison.Ordinal);
        int causedBy = stack.IndexOf("caused by System.InvalidOperationException: the managed cause", StringComparison.Ordinal);
        // The header before the position is 18 characters long, so an index of 18 means the
        // traceback opens the stack text.
        Assert.True(traceback == 0 + "stack traceback:\n\t".Length && managed > traceback && causedBy > managed, stack);
        Assert.Equal(1, rt.Runtime.Errors.ScriptTotal);
    }

    [Fact]
    public void The_same_error_from_the_same_place_is_written_once_then_counted_at_most_every_interval()
    {
        using var rt = new TestRuntime();
        using var log = new LogCapture();
        long now = 0;
        rt.Runtime.Errors.Timestamp = () => now;
        var again = Thrown(() => new ScriptFailure("Game/Main:40: boom", "stack traceback:\n\tGame/Main:40: in function 'Update'"));
        var elsewhere = Thrown(() => new ScriptFailure("Game/Main:41: boom", "stack traceback:\n\tGame/Main:41: in function 'Update'"));
        long second = Stopwatch.Frequency;
        // Frame 0 is written at once. Frame 150 falls at exactly 5 s and reports frames 1 to 150,
        // making 151 in all; frames 151 to 299 leave 149 uncounted.
        for (int frame = 0; frame < 300; frame++)   // 10 s at 30 frames a second
        {
            now = frame * second / 30;
            Log.Exception("Update:", again);
        }
        // Another message and position make this a separate entry, written at once despite the
        // running interval.
        Log.Exception("Update:", elsewhere);
        var written = log.Lines.Where(l => l.Kind == LogKind.Exception).Select(l => l.Message).ToArray();
        Assert.Equal(
        [
            "Update: Game/Main:40: boom",
            "Update: Game/Main:40: boom (repeated 150 more times in 5 s, 151 in all)",
            "Update: Game/Main:41: boom",
        ], written);
        Assert.Equal(301, rt.Runtime.Errors.ScriptTotal);
        var recent = rt.Runtime.Errors.Recent;
        Assert.Equal([300, 1], recent.Select(e => e.Count));

        // What came after the last line is counted when the runtime ends.
        now = 11 * second;
        // The last line was written at 5 s and the clock now says 11 s, hence 6.0 s; 151 + 149
        // gives 300. Taking the counts also clears them, so a second call returns nothing.
        Assert.Equal(["Update: Game/Main:40: boom (repeated 149 more times in 6.0 s, 300 in all)"], rt.Runtime.Errors.TakeUncounted());
        Assert.Empty(rt.Runtime.Errors.TakeUncounted());
    }
}
