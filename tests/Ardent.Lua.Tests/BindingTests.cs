/*
 * Runs short Lua scripts against the C# types that TestBinding registers, and checks the values,
 * the effects on the C# objects and the exact error texts. xUnit builds a new instance for each
 * test case, so each case gets its own host from the constructor and closes it in Dispose. Scripts
 * go through Eval for a result or Error for a failure, and objects are handed over with SetGlobal.
 * Static members such as Widget.Current outlive a host, so tests that set them put them back to
 * null. The derived class at the end repeats the tests with the other error bridge.
 */
using System.Numerics;
using Ardent.Lua;

namespace Ardent.Lua.Tests;

/// <summary>The binding through the native call shim; <see cref="BindingTrampolineTests"/> runs it without.</summary>
[Collection(BindingCollection.Name)]
public class BindingTests : IDisposable
{
    private readonly LuaHost _host;
    /// <summary>
    /// Kept because the upvalue test expects a different outcome without the shim.
    /// </summary>
    private readonly bool _trampoline;

    public BindingTests() : this(trampoline: false) { }

    /// <summary>
    /// Protected, so that the derived class can choose the mode while xUnit still sees one public
    /// constructor here. Registration has to come last, as it needs the host, and before any script
    /// names a bound type.
    /// </summary>
    protected BindingTests(bool trampoline)
    {
        _trampoline = trampoline;
        _host = BridgeModes.NewHost(trampoline);
        TestBinding.Register(_host);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Returns the first result only, and gives null both for no result and for a Lua nil. Tests
    /// that need several results call DoString themselves.
    /// </summary>
    private object? Eval(string source) => _host.DoString(source, "=test") is { Length: > 0 } r ? r[0] : null;

    /// <summary>
    /// The leading = makes Lua use the rest as the chunk name unchanged, which is why expected
    /// messages start with test:1:. A script that does not fail makes the assertion fail.
    /// </summary>
    private string Error(string source) => Assert.Throws<LuaException>(() => _host.DoString(source, "=test")).Message;

    private void SetGlobal(string name, object? value) => _host.Globals[name] = value;

    [Fact]
    public void StaticMethodsInstanceMethodsAndProperties()
    {
        // Results arrive as object, so the type counts as well as the value: Lua floats come back
        // as double and Lua integers as long. This is why expectations are written 12.0 here and
        // 5L elsewhere.
        Assert.Equal(5.5, Eval("return Widget.Add(2, 3.5)"));
        Assert.Equal(12.0, Eval("local w = Widget.New() w.Value = 12 return w.Value"));
        Assert.Equal(12.0, Eval("local w = Widget() w.Value = 6 return w.Value * 2"));
        var w = new Widget { Value = 4 };
        SetGlobal("w", w);
        Eval("w.Value = w.Value + 1");
        // The script changed the very object held here, not a copy of it.
        Assert.Equal(5, w.Value);
        Assert.Equal("HI!label", Eval("return w:Shout('hi')"));   // extension method
    }

    [Fact]
    public void InheritanceFindsBaseMembersAndOverrides()
    {
        var c = new Circle(2) { Name = "disc" };
        SetGlobal("c", c);
        Assert.Equal("disc", Eval("return c.Name"));
        // Area runs the Circle version, pi times 2 squared, compared to 9 decimal places.
        Assert.Equal(Math.PI * 4, (double)Eval("return c:Area()")!, 9);
        Assert.Equal(3.0, Eval("local k = Circle.New(3) return k.Radius"));
        // A base-typed receiver check accepts the derived object; an unrelated one is refused.
        Assert.Contains("bad self", Error("local f = c.Area return f(Widget.New())"));
    }

    /// <summary>
    /// Both 1 and 1.5 are of Lua type number, yet the integer picks the int form and the float the
    /// double form. A second argument selects the form with two parameters.
    /// </summary>
    [Theory]
    [InlineData("Widget.Describe(1)", "int")]
    [InlineData("Widget.Describe(1.5)", "double")]
    [InlineData("Widget.Describe('x')", "string")]
    [InlineData("Widget.Describe(Widget.New())", "widget")]
    [InlineData("Widget.Describe(1, 2)", "two ints")]
    public void OverloadsAreChosenByCountAndType(string call, string expected) =>
        Assert.Equal(expected, Eval("return " + call));

    [Fact]
    public void NoMatchingOverloadIsAClearError()
    {
        // The message lists the forms the function takes, so a missing or wrong argument is plain.
        var forms = "; it takes (n: integer) or (n: number) or (s: string) or (w: Widget) or (a: integer, b: integer)";
        // The refused arguments are listed by Lua type name, so the integer 1 shows as number,
        // while the forms tell integer and number apart.
        Assert.Equal("test:1: no overload of 'Describe' takes (boolean)" + forms, Error("Widget.Describe(true)"));
        Assert.Equal("test:1: no overload of 'Describe' takes (number, string)" + forms, Error("Widget.Describe(1, 'x')"));
    }

    [Fact]
    public void ReadOnlyAndWriteOnlyRefuseTheOtherDirection()
    {
        var w = new Widget { Label = "L" };
        SetGlobal("w", w);
        Assert.Equal("L", Eval("return w.Label"));
        Assert.Equal("test:1: property 'Label' of 'Widget' is read-only", Error("w.Label = 'x'"));
        // With no getter in Lua, the write is confirmed on the C# object instead.
        Eval("w.Code = 'abc'");
        Assert.Equal("abc", w.Code);
        Assert.Equal("test:1: property 'Code' of 'Widget' is write-only", Error("return w.Code"));
        // A property with no public getter is write-only by itself.
        Eval("w.Secret = 7");
        Assert.Equal(7L, Eval("return w:RevealSecret()"));
        Assert.Contains("'Secret' of 'Widget' is write-only", Error("return w.Secret"));
        // Writing to an unknown name is refused too, so a typing error can't create a field on the
        // object.
        Assert.Contains("'Widget' has no member 'Nope'", Error("w.Nope = 1"));
    }

    // A misspelt member is an error where it is read, not a nil that fails later; a value that
    // crosses as a Lua table (a vector) reads nil for a field it lacks, as any table does.
    [Theory]
    [InlineData("return w.Nope", "test:1: 'Widget' has no member 'Nope'")]
    [InlineData("return w.value", "test:1: 'Widget' has no member 'value' (did you mean 'Value'?)")]
    [InlineData("return w:revealSecret()", "test:1: 'Widget' has no member 'revealSecret' (did you mean 'RevealSecret'?)")]
    [InlineData("return Widget.Adds", "test:1: 'Widget' has no member 'Adds'")]
    [InlineData("return Widget.current", "test:1: 'Widget' has no member 'current' (did you mean 'Current'?)")]
    [InlineData("return Mode.Medium", "test:1: 'Mode' has no member 'Medium'")]
    [InlineData("Mode.Fast = 3", "test:1: enumeration 'Mode' cannot be changed")]
    [InlineData("Mode.Other = 3", "test:1: enumeration 'Mode' cannot be changed")]
    [InlineData("w.Mode = 4", "(invalid Mode value 4)")]
    [InlineData("return w:Join('a', 42)", "bad argument #3 to 'Join' (invalid Mode value 42)")]
    [InlineData("return w:Join('a', '4')", "bad argument #3 to 'Join' (invalid Mode name '4')")]
    public void MissingMembersAndEnumerationValuesAreErrors(string source, string message)
    {
        // The hints show up in rows that differ from a real member only in case, as value does
        // from Value; Adds gets none. The object counts as argument 1, so the second value given
        // to w:Join is reported as #3. The string '4' is looked up as a name and not turned into a
        // number.
        SetGlobal("w", new Widget());
        Assert.Contains(message, Error(source));
    }

    [Fact]
    public void EnumerationsAndValuesKeepWhatTheyHave()
    {
        SetGlobal("w", new Widget());
        Assert.Equal("a:Fast", Eval("return w:Join('a', Mode.Fast)"));
        Assert.Equal("a:Fast", Eval("return w:Join('a', 'Fast')"));
        Assert.Null(Eval("return Vector3.New(1, 2, 3).w"));
    }

    /// <summary>
    /// The limits of byte, short, uint and int have to pass unchanged. In the last row 2^31 - 1 is
    /// a Lua float, as ^ gives floats, and is accepted because it has an exact integer value. The
    /// Replace turns that row's Widget.New(): into w:, so that all rows use the same local.
    /// </summary>
    [Theory]
    [InlineData("w.Level = 255 return w.Level", 255L)]
    [InlineData("w.Small = -32768 return w.Small", -32768L)]
    [InlineData("w.Unsigned = 4294967295 return w.Unsigned", 4294967295L)]
    [InlineData("return Widget.New():Opt(2^31 - 1, 0)", 2147483647L)]
    public void IntegersAtTheEdgesOfTheirRangeCross(string source, long expected) =>
        Assert.Equal(expected, Eval("local w = Widget.New() " + source.Replace("Widget.New():", "w:")));

    /// <summary>
    /// Two failures are kept apart. 2^31 has an integer value but does not fit an int, so it is out
    /// of range; 2^63 does not even fit Lua's 64-bit integer, so it has no integer representation.
    /// A property write counts the object as argument 1 and the value as 2. Errors inside a table
    /// name the element.
    /// </summary>
    [Theory]
    [InlineData("w.Level = 256", "bad argument #2 to 'Level' (value out of range)")]
    [InlineData("w.Level = -1", "bad argument #2 to 'Level' (value out of range)")]
    [InlineData("w.Small = 32768", "value out of range")]
    [InlineData("w.Unsigned = -1", "value out of range")]
    [InlineData("w:Opt(2^31, 0)", "bad argument #2 to 'Opt' (value out of range)")]
    [InlineData("w:Opt(1.5, 0)", "bad argument #2 to 'Opt' (number has no integer representation)")]
    [InlineData("w:Opt(2^63, 0)", "number has no integer representation")]
    [InlineData("Widget.Need(nil)", "bad argument #1 to 'Need' (string expected, got nil)")]
    [InlineData("Widget.Sum({1, 2^40})", "element 2")]
    [InlineData("Widget.Sum({1, 'x'})", "element 2")]
    [InlineData("Widget.Sum(5)", "bad argument #1 to 'Sum' (table expected, got number)")]
    public void OutOfRangeAndMissingArgumentsRaiseLuaErrors(string source, string message) =>
        Assert.Contains(message, Error("local w = Widget.New() " + source));

    [Fact]
    public void TablesCrossAsArraysAndListsBothWays()
    {
        Assert.Equal(42L, Eval("return Widget.Sum({ 0, 5, 37 })"));
        Assert.Equal(0L, Eval("return Widget.Sum({})"));
        Assert.Equal(1.5, (double)Eval("return Widget.SumList({ 0.5, 1 })")!, 6);
        Assert.Equal(3L, Eval("return Widget.Count({ 'a', 'b', 'c' })"));
        // The values start at 0 but the Lua table is indexed from 1, so r[1] is 0 and r[3] is 2.
        Assert.Equal("3|0|2", Eval("local r = Widget.Range(3) return #r .. '|' .. r[1] .. '|' .. r[3]"));
        Assert.Equal("b", Eval("return Widget.Names()[2]"));
        Assert.Equal(new Vector3(1, 1, 1), Eval("return Widget.Corners()[2]"));
        // A bound list held by an object stays itself, so that the script changes it.
        Eval("local w = Widget.New() w.Held:Add(8) held = w.Held.Count");
        // One Add leaves a count of 2 on a second read of w.Held, so the addition reached the list
        // the object holds; a copied table would have lost it.
        Assert.Equal(2L, Eval("return held"));
        // A bound list keeps its C# indexing and is read from 0, unlike the tables above.
        Assert.Equal(15L, Eval("local l = IntList.New() l:Add(15) return Widget.Sum({ l[0] })"));
    }

    [Fact]
    public void ManagedExceptionsKeepTheirTypeAndStack()
    {
        // The message handler runs where the error is raised and puts four values in a table. The
        // last, for a plain string, is nil, so ToList ends after three.
        var r = _host.DoString("""
            return xpcall(Widget.Fail, function(e) return { e, ManagedError.Type(e), ManagedError.StackTrace(e), ManagedError.Type('plain') } end)
            """, "=test");
        Assert.Equal(false, r[0]);
        var seen = ((LuaTableRef)r[1]!).ToList();
        Assert.Equal("the widget broke", seen[0]);
        Assert.Equal("System.InvalidOperationException", seen[1]);
        Assert.Contains("Widget.Fail", (string)seen[2]!);
        Assert.Equal(3, seen.Count); // a plain Lua error has no managed type
        // With no pcall around it the same failure travels out to C#, and the original exception
        // must still be there as InnerException.
        var ex = Assert.Throws<LuaException>(() => _host.DoString("Widget.Fail()", "=test"));
        Assert.IsType<InvalidOperationException>(ex.InnerException);
        Assert.Contains("caused by System.InvalidOperationException: the widget broke", ex.ToString());
        Assert.Contains("Widget.Fail", ex.ToString());
    }

    // Scripts reach upvalues and the registry through the debug library; nothing they put there
    // may be followed as a pointer.
    [Theory]
    [InlineData("debug.setupvalue(f, 1, 'x')")]
    [InlineData("debug.setupvalue(f, 1, {})")]
    [InlineData("debug.setupvalue(f, 1, w)")]
    [InlineData("debug.setupvalue(f, 1, io.stdout)")]
    [InlineData("local _, h = debug.getupvalue(f, 1) if type(h) == 'userdata' then getmetatable(h).__gc(h) end")]
    public void SwappedOrReleasedFunctionUpvaluesAreErrorsNotCrashes(string tamper)
    {
        // w and f are globals, so the changed function is still there for the next chunk. The last
        // row runs the handle's finalizer early instead of swapping the upvalue.
        Eval("w = Widget.New() f = Widget.Add " + tamper);
        // The first result is pcall's success flag. With the shim the call has to fail with one
        // fixed message; otherwise it may succeed, but a failure must carry a string.
        var result = _host.DoString("return pcall(f, 1, 2)", "=test");
        // Without the shim f is a Lua trampoline whose upvalue is the raw function: the swap is a
        // plain Lua error there, and releasing finds no handle to release.
        if (BridgeModes.ShimExpected && !_trampoline)
            Assert.Equal([false, "not a live managed function (its upvalue was changed or released)"], result);
        else if (result[0] is false)
            Assert.IsType<string>(result[1]);
        // Shows that the host still works after the damaged call.
        Assert.Equal("label", Eval("return Widget.New().Label"));
    }

    [Theory]
    [InlineData("'x'")]
    [InlineData("io.stdout")]
    [InlineData("nil")]
    [InlineData("Widget.New()")]
    [InlineData("{}")]
    public void FinalizersCalledWithOtherValuesDoNothing(string value)
    {
        // Fetches finalizers through metatables and calls them by hand with a value that is not
        // theirs. Add's upvalues are tried up to index 8; past the last one getupvalue returns
        // nothing, h is nil and the type test skips it.
        Eval($$"""
            local w = Widget.New()
            getmetatable(w).__gc({{value}})
            for i = 1, 8 do
              local _, h = debug.getupvalue(Widget.Add, i)
              if type(h) == 'userdata' and getmetatable(h) and getmetatable(h).__gc then getmetatable(h).__gc({{value}}) end
            end
            """);
        // Handles are released at the tick, so a release queued by mistake would take effect here,
        // before the checks that follow.
        _host.Tick();
        Assert.Equal(3.0, Eval("return Widget.Add(1, 2)"));
        Assert.Equal("label", Eval("return Widget.New().Label"));
    }

    [Fact]
    public void RegistryTablesReplacedByScriptsAreErrorsNotCrashes()
    {
        // Shows that New works before the registry is touched, so the later errors come from the
        // change.
        Assert.Equal("label", Eval("return Widget.New().Label"));
        // Replaces each table stored under a number above 2. Entries 1 and 2 are Lua's own, the
        // main thread and the globals. Assigning to existing keys is allowed while pairs is
        // running.
        var ex = Record.Exception(() => Eval("""
            local r = debug.getregistry()
            for k, v in pairs(r) do
              if type(k) == 'number' and k > 2 and type(v) == 'table' then r[k] = 'gone' end
            end
            """));
        Assert.Null(ex);
        // The damage is reported on both routes, when a script creates an object and when C#
        // pushes one.
        Assert.Contains("debug library", Error("return Widget.New()"));
        Assert.Contains("debug library", Assert.Throws<LuaException>(() => SetGlobal("w2", new Widget())).Message);
    }

    [Fact]
    public void ArgumentErrorsUseLuaWording()
    {
        Assert.Equal("test:1: bad argument #2 to 'Add' (number expected, got string)", Error("Widget.Add(1, 'x')"));
        // The receiver before the colon is argument 1, so Scale's only written argument is #2. Add
        // is called with a dot and its count starts at the first value.
        Assert.Equal("test:1: bad argument #2 to 'Scale' (Vector3 expected, got number)", Error("Widget.New():Scale(3)"));
    }

    [Fact]
    public void EnumerationsByNameAndValue()
    {
        // An enumeration member is a plain integer in Lua, while a property or parameter of the
        // type takes the number or the member's name.
        Assert.Equal(5L, Eval("return Mode.Fast"));
        var w = new Widget();
        SetGlobal("w", w);
        Eval("w.Mode = Mode.Slow");
        Assert.Equal(Mode.Slow, w.Mode);
        Eval("w.Mode = 'Fast'");
        Assert.Equal(Mode.Fast, w.Mode);
        Assert.Contains("invalid Mode name 'Sideways'", Error("w.Mode = 'Sideways'"));
        Assert.Equal("x:Slow", Eval("return w:Join('x')"));          // enum default parameter
        Assert.Equal("nil:Fast", Eval("return w:Join(nil, Mode.Fast)"));
    }

    [Fact]
    public void OutAndRefParametersBecomeExtraResults()
    {
        // The method's own result comes first and the out value after it. The out value is
        // returned even when parsing fails, as 0.
        Assert.Equal([true, 42L], _host.DoString("return Widget.New():TryParse('42')"));
        Assert.Equal([false, 0L], _host.DoString("return Widget.New():TryParse('no')"));
        // For Swap the changed ref value is the only result, with nothing in front of it.
        Assert.Equal([-5L], _host.DoString("return Widget.New():Swap(5)"));
        // 11 for Opt(1) against 3 for Opt(1, 2) shows that the missing argument gets its default
        // and not zero.
        Assert.Equal([11L, 3L], _host.DoString("local w = Widget.New() return w:Opt(1), w:Opt(1, 2)"));
    }

    [Fact]
    public void VectorsCrossAsTablesAndKeepScriptMaths()
    {
        Assert.Equal(new Vector3(2, 4, 6), Eval("return Widget.New():Scale(Vector3(1, 2, 3))"));
        // A vector coming back from C# must carry the same metatable as those made in Lua, or ==
        // and the arithmetic operators would not work on it.
        Assert.Equal(true, Eval("local v = Widget.New():Scale(Vector3.one) return v == Vector3(2, 2, 2) and getmetatable(v) == getmetatable(Vector3.zero)"));
        Assert.Equal(32.0, Eval("return Vector3.Dot(Vector3(1, 2, 3), Vector3(4, 5, 6))"));
        // Worked out by component: 2*6 - 3*5 = -3, 3*4 - 1*6 = 6 and 1*5 - 2*4 = -3. The dot
        // product above is 4 + 10 + 18 = 32.
        Assert.Equal(new Vector3(-3, 6, -3), Eval("return Vector3.Cross(Vector3(1, 2, 3), Vector3(4, 5, 6))"));
        Assert.Equal(5.0, (double)Eval("return Vector3(3, 4, 0):Length()")!, 5);
        Assert.Equal(new Vector3(5, 7, 9), Eval("return Vector3(1, 2, 3) + Vector3(4, 5, 6)"));
        // A plain table with the fields is accepted too.
        Assert.Equal(new Vector3(2, 2, 2), Eval("return Widget.New():Scale({ x = 1, y = 1, z = 1 })"));
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        SetGlobal("q", q);
        Assert.Equal(q, Eval("return Widget.New():Turn(q)"));
        var rotated = (Vector3)Eval("return q * Vector3(1, 0, 0)")!;
        var expected = Vector3.Transform(Vector3.UnitX, q);
        // The script's q * v must agree with Vector3.Transform. Single-precision rounding may
        // differ between the two, so a small distance is allowed instead of equality.
        Assert.True(Vector3.Distance(rotated, expected) < 1e-5f);
    }

    [Fact]
    public void DelegatesOfSeveralCallbackTypes()
    {
        var w = new Widget();
        SetGlobal("w", w);
        // Each Lua function is turned into the delegate type of the member it is assigned to, with
        // differing parameters and results. The global log records the calls, so that C# can read
        // their order.
        Eval("""
            log = {}
            w.OnDone = function() log[#log + 1] = 'done' end
            w.OnText = function(s) log[#log + 1] = s end
            w.Notified = function(what, n) log[#log + 1] = what .. n end
            w.Combine = function(a, b) return a * b end
            w.Map = function(v) return v * 3 end
            w.Check = function() return true end
            """);
        // Calls the three notification delegates from C#. Notified receives 'n' and 3, which the
        // script joins to n3.
        w.Fire();
        Assert.Equal(["done", "text", "n3"], ((LuaTableRef)_host.Globals["log"]!).ToList());
        Assert.Equal(12.0, w.Combine!(3, 4));
        Assert.Equal(new Vector2(3, 6), w.Map!(new Vector2(1, 2)));
        Assert.True(w.Check!());
        // Reading back gives the same delegate object; nil clears it.
        Assert.Equal(true, Eval("local d = w.OnDone w.OnDone = d return w.OnDone == d"));
        Eval("w.OnDone = nil");
        Assert.Null(w.OnDone);
        // A value that is not a function is refused at the assignment, not later when the delegate
        // is called.
        Assert.Contains("function expected", Error("w.OnDone = 5"));
    }

    [Fact]
    public void ErrorInsideACallbackReachesTheCSharpInvoker()
    {
        var w = new Widget();
        SetGlobal("w", w);
        Eval("w.OnText = function(s) error('callback failed: ' .. s) end");
        // The delegate is called straight from C#, so there is no pcall to catch the script error
        // and it has to arrive as a LuaException with its traceback.
        var ex = Assert.Throws<LuaException>(() => w.OnText!("x"));
        Assert.Equal("test:1: callback failed: x", ex.Message);
        Assert.Contains("stack traceback", ex.LuaTraceback);
        // And through a Lua -> C# -> Lua chain, back to the script's pcall with the value intact.
        Assert.Equal("test:1: callback failed: text", Eval("local ok, e = pcall(w.Fire, w) return e"));
        // Neither failed call may leave anything on the Lua stack.
        Assert.Equal(0, _host.State.GetTop());
    }

    [Fact]
    public void DestroyedObjectsReadAsNull()
    {
        var s = new Shape { Name = "a" };
        SetGlobal("s", s);
        Assert.Equal(false, Eval("return s:IsNull()"));
        // After this IsNull still answers, while reading Name raises an error.
        s.Destroyed = true;
        Assert.Equal(true, Eval("return s:IsNull()"));
        Assert.Contains("attempt to use a destroyed Shape", Error("return s.Name"));
        // Pushing a destroyed object gives nil.
        Widget.Current = null;
        SetGlobal("again", s);
        Assert.Equal(true, Eval("return again == nil"));
    }

    [Fact]
    public void FailingMemberAccessInALoopLeavesTheStackSound()
    {
        var s = new Shape { Name = "a" };
        SetGlobal("s", s);
        SetGlobal("w", new Widget());
        s.Destroyed = true;
        Assert.Equal("test:1: attempt to use a destroyed Shape (calling 'Name')", Eval("return select(2, pcall(function() return s.Name end))"));
        // Makes two kinds of error 50000 times each, so that a stack slot left behind by either
        // would add up. The second message is compared in full and says test:4: because that call
        // is on the fourth line of this script.
        Assert.Equal("50000 50000", Eval("""
            local n, m = 0, 0
            for i = 1, 50000 do
              if not pcall(function() return s.Name end) then n = n + 1 end
              local ok, e = pcall(function() w.Mode = 'Sideways' end)
              if not ok and e == "test:4: bad argument #2 to 'Mode' (invalid Mode name 'Sideways')" then m = m + 1 end
            end
            return n .. ' ' .. m
            """));
        // Zero here shows that nothing was left over from the failed calls.
        Assert.Equal(0, _host.State.GetTop());
        // Clearing the flag makes the same userdata usable again, so the destroyed state is looked
        // up at each access and not remembered.
        s.Destroyed = false;
        Assert.Equal("a", Eval("return s.Name"));
    }

    [Fact]
    public void MembersAddedToABaseClassLaterAreInherited()
    {
        double late = 0;
        // Shape and Circle are already registered; defining Shape again by name adds to it, and
        // Circle must see the additions. A callback finds the object at index 1 and the first
        // value at 2, and returns how many results it pushed.
        _host.Objects.DefineClass(typeof(Shape), "Shape")
            .Getter("Late", l => { l.PushNumber(late); return 1; })
            .Setter("Late", l => { late = l.ToNumber(2); return 0; })
            .Method("Twice", l => { l.PushNumber(l.ToNumber(2) * 2); return 1; }, 2, 1)
            .WriteOnly("Sink");
        SetGlobal("c", new Circle(1));
        // Late reads back as 4 and Twice(2) gives 4, which makes 8.
        Assert.Equal(8.0, Eval("c.Late = 4 return c.Late + c:Twice(2)"));
        Assert.Equal(4.0, late);
        // The message names the object's own class, Circle, though the member was added to Shape.
        Assert.Equal("test:1: property 'Sink' of 'Circle' is write-only", Error("return c.Sink"));
        Assert.Equal("test:1: method 'Area' of 'Circle' cannot be assigned", Error("c.Area = 1"));
    }

    [Fact]
    public void SameObjectKeepsOneUserdataAndCollectedHandlesAreReleasedAtTheTick()
    {
        var w = new Widget();
        Widget.Current = w;
        Assert.Equal(true, Eval("return Widget.Current == Widget.Current and rawequal(Widget.Current, Widget.Current)"));
        // Collecting and then ticking clears handles left from earlier steps, so that the baseline
        // count is steady.
        _host.CollectGarbage();
        _host.Tick();
        int baseline = _host.Objects.Count;
        // Each New adds one to Count. Collection alone does not lower it; the tick after it does.
        Eval("for i = 1, 50 do local x = Widget.New() end");
        Assert.Equal(baseline + 50, _host.Objects.Count);
        _host.CollectGarbage();
        Assert.Equal(baseline + 50, _host.Objects.Count);  // finalised, not yet released
        _host.Tick();
        Assert.Equal(baseline, _host.Objects.Count);
        // An object pushed again after its userdata was collected but before the tick stays valid.
        SetGlobal("keep", new Widget { Value = 9 });
        // This reference keeps the C# object alive after its userdata is collected, so that the
        // same object can be pushed a second time.
        var kept = (Widget)_host.Globals["keep"]!;
        Eval("keep = nil");
        _host.CollectGarbage();
        SetGlobal("keep", kept);
        _host.Tick();
        Assert.Equal(9.0, Eval("return keep.Value"));
        // The static property outlives this test's host, so it must not keep the widget for the
        // next test.
        Widget.Current = null;
    }

    [Fact]
    public void IndexerAndStaticProperty()
    {
        var w = new Widget();
        SetGlobal("w", w);
        Eval("w[3] = 'three'");
        Assert.Equal("three", w[3]);
        Assert.Equal("three", Eval("return w[3]"));
        Eval("Widget.Current = w");
        // Same compares references: the object goes through Lua and comes back as itself.
        Assert.Same(w, Widget.Current);
        Widget.Current = null;
        Assert.Null(Eval("return Widget.Current"));
    }
}

/// <summary>The same binding tests with the Lua error trampoline, as on a machine without the shim.</summary>
public sealed class BindingTrampolineTests : BindingTests
{
    /// <summary>
    /// xUnit also runs inherited tests for a derived class, so choosing the mode is all that is
    /// needed here.
    /// </summary>
    public BindingTrampolineTests() : base(trampoline: true) { }
}

// Both runs share the fixtures' static members, so they do not run at the same time.
[CollectionDefinition(BindingCollection.Name)]
public sealed class BindingCollection
{
    /// <summary>
    /// A constant, because attribute arguments must be; the collection and its definition are
    /// matched by this string.
    /// </summary>
    public const string Name = "binding";
}

/// <summary>
/// Reads the array part of a Lua table into a C# list, so that tests can compare whole sequences.
/// </summary>
internal static class LuaTableRefExtensions
{
    /// <summary>
    /// Reads t[1], t[2] and so on up to the first nil, which is not added. An empty table gives an
    /// empty list, and anything after a gap is not seen; false is kept, since it is not null.
    /// </summary>
    public static List<object?> ToList(this LuaTableRef t)
    {
        var list = new List<object?>();
        for (int i = 1; ; i++)
        {
            var v = t[i.ToString()];
            var l = t.Host.State;
            // Puts the table on the stack, with the element above it after the raw read. The
            // element has to be converted before Pop(2) removes both and leaves the stack as it
            // was found.
            t.Push(l);
            l.RawGetInteger(-1, i);
            var value = t.Host.Objects.ToObject(l, -1);
            l.Pop(2);
            if (value is null) break;
            list.Add(value);
        }
        return list;
    }
}
