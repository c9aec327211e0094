/*
 * Supplies the types that the binding tests expose to Lua, and the attribute list on TestBinding
 * that names the members scripts may reach. Shape and Circle cover inheritance and destruction,
 * Widget covers signatures, conversions and callbacks, and WidgetExtensions adds a method from
 * outside the class. Tests call TestBinding.Register on a host before a script uses these names.
 * Widget.Current is static, so a value left there outlives the test that set it.
 */
using System.Numerics;
using Ardent.Lua;

namespace Ardent.Lua.Tests;

public class Shape : ILuaNullable
{
    public string Name { get; set; } = "";
    public bool Destroyed { get; set; }
    /// <summary>
    /// Follows Destroyed, so a test can turn the same live object null for Lua and back again by
    /// flipping one flag.
    /// </summary>
    public bool IsNull => Destroyed;
    public virtual double Area() => 0;
}

public class Circle(double radius) : Shape
{
    public double Radius = radius;
    public override double Area() => Math.PI * Radius * Radius;
}

/// <summary>
/// Slow is 1 and Fast jumps to 5, so a test can tell a member's value from its position.
/// </summary>
public enum Mode { Off, Slow, Fast = 5 }

public delegate void Notify(string what, int count);
public delegate Vector2 Mapper(Vector2 v);

public class Widget
{
    public static Widget? Current { get; set; }
    public static double Add(double a, double b) => a + b;
    public static string Describe(int n) => "int";
    public static string Describe(double n) => "double";
    public static string Describe(string s) => "string";
    public static string Describe(Widget w) => "widget";
    public static string Describe(int a, int b) => "two ints";

    public double Value { get; set; }
    public double Factor = 2;
    /// <summary>
    /// The setter is public in C#; the ReadOnly list on TestBinding is what closes it to scripts.
    /// </summary>
    public string Label { get; set; } = "label";
    public string Code { get; set; } = "";
    /// <summary>
    /// The getter is private, so a test reads the stored value back through RevealSecret.
    /// </summary>
    public int Secret { private get; set; }
    public int RevealSecret() => Secret;
    public Mode Mode { get; set; }
    public Vector3 Scale(Vector3 v) => v * (float)Factor;
    public Quaternion Turn(Quaternion q) => q;
    /// <summary>
    /// On failure int.TryParse sets value to 0, so 'no' gives false and 0.
    /// </summary>
    public bool TryParse(string s, out int value) => int.TryParse(s, out value);
    public void Swap(ref int x) => x = -x;
    public int Opt(int a, int b = 10) => a + b;
    public string Join(string? a, Mode m = Mode.Slow) => (a ?? "nil") + ":" + m;

    public Action? OnDone;
    public Action<string>? OnText;
    public Func<double, double, double>? Combine;
    public Notify? Notified;
    public Mapper? Map;
    public Func<bool>? Check;

    private readonly Dictionary<int, string> _items = [];
    public string this[int i]
    {
        // A missing key reads as an empty string instead of throwing.
        get => _items.TryGetValue(i, out var s) ? s : "";
        set => _items[i] = value;
    }

    // Integers narrower than Lua's, sequences both ways, a parameter that takes no null.
    public byte Level { get; set; }
    public short Small { get; set; }
    public uint Unsigned { get; set; }
    public static int Sum(int[] xs) => xs.Sum();
    public static float SumList(List<float> xs) => xs.Sum();
    public static int Count(params string[] names) => names.Length;
    public static int[] Range(int n) => Enumerable.Range(0, n).ToArray();
    public static List<string> Names() => ["a", "b"];
    public static Vector3[] Corners() => [Vector3.Zero, Vector3.One];
    /// <summary>
    /// There is no setter, so a script can change the contents but not replace the list. It starts
    /// with one element, which tests count on.
    /// </summary>
    public List<int> Held { get; } = [7];
    public static string Need(string s) => s;
    public static void Fail() => throw new InvalidOperationException("the widget broke");

    /// <summary>
    /// Runs the callbacks in a fixed order and skips those that are null. An exception from one
    /// leaves Fire at once, so the later ones do not run.
    /// </summary>
    public void Fire()
    {
        OnDone?.Invoke();
        OnText?.Invoke("text");
        Notified?.Invoke("n", 3);
    }
}

public static class WidgetExtensions
{
    public static string Shout(this Widget w, string s) => s.ToUpperInvariant() + "!" + w.Label;
}

[LuaExpose(typeof(Shape), "Name Area")]
[LuaExpose(typeof(Circle), "New Radius")]
[LuaExpose(typeof(Mode))]
[LuaExpose(typeof(Widget), "New Add Describe Value Factor Secret RevealSecret Mode Scale Turn TryParse Swap Opt Join OnDone OnText Combine Notified Map Check Fire this[] Current Level Small Unsigned Sum SumList Count Range Names Corners Held Need Fail",
    ReadOnly = "Label", WriteOnly = "Code")]
[LuaExpose(typeof(Vector3), "Dot Cross Distance Lerp Normalize Length")]
[LuaExpose(typeof(List<int>), "New Add Count this[]", Name = "IntList")]
[LuaExtensions(typeof(WidgetExtensions))]
internal static partial class TestBinding { }
