namespace Ardent.Engine.Platform.Bridge;

/// <summary>A call the scripted bridge received.</summary>
public sealed record NativeCall(string ClassName, bool IsStatic, string Method, object?[] Args)
{
    public override string ToString() => $"{ClassName}{(IsStatic ? "." : "#")}{Method}({string.Join(", ", Args)})";
}

/// <summary>
/// A bridge for tests: classes exist only when defined, answers come from configured functions,
/// and every call is recorded in order. Methods without an answer return the type's default.
/// </summary>
public sealed class ScriptedBridge : INativeBridge
{
    private readonly Dictionary<string, ScriptedClass> _classes = new(StringComparer.Ordinal);
    private readonly List<NativeCall> _calls = new();
    private readonly EngineRuntime? _runtime = EngineRuntime.CurrentOrNull;

    public bool IsAvailable => true;

    public IReadOnlyList<NativeCall> Calls
    {
        get { lock (_calls) return _calls.ToArray(); }
    }

    public ScriptedClass DefineClass(string className)
    {
        if (!_classes.TryGetValue(className, out var c))
            _classes[className] = c = new ScriptedClass(this, className);
        return c;
    }

    public INativeClass FindClass(string className) =>
        _classes.TryGetValue(className, out var c) ? c : throw new NativeBridgeException($"Native class '{className}' not found.");

    /// <summary>
    /// What native code does to talk to a scene object, from any thread: the text arrives on the
    /// main thread of the runtime the bridge was made in, at the start of the next frame.
    /// </summary>
    public void SendFromNative(string objectName, string methodName, string text) =>
        NativeBridge.SendMessage(_runtime ?? EngineRuntime.Current, objectName, methodName, text);

    internal void Record(NativeCall call)
    {
        lock (_calls) _calls.Add(call);
    }
}

/// <summary>Shared answering for scripted classes and objects.</summary>
public abstract class ScriptedMembers
{
    private readonly Dictionary<string, Func<object?[], object?>> _answers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object?> _fields = new(StringComparer.Ordinal);

    private protected ScriptedMembers(ScriptedBridge bridge, string className)
    {
        Bridge = bridge;
        ClassName = className;
    }

    private protected ScriptedBridge Bridge { get; }

    public string ClassName { get; }

    /// <summary>Answers calls of <paramref name="method"/> with the function's result; it may throw to act as a native failure.</summary>
    public ScriptedMembers Answer(string method, Func<object?[], object?> answer)
    {
        _answers[method] = answer;
        return this;
    }

    public ScriptedMembers Answer(string method, object? value) => Answer(method, _ => value);

    public ScriptedMembers SetField(string field, object? value)
    {
        _fields[field] = value;
        return this;
    }

    private protected object? Invoke(bool isStatic, string method, object?[] args)
    {
        Bridge.Record(new NativeCall(ClassName, isStatic, method, args));
        if (!_answers.TryGetValue(method, out var answer))
            return null;
        try
        {
            return answer(args);
        }
        catch (Exception ex) when (ex is not NativeBridgeException)
        {
            throw new NativeBridgeException($"{ClassName}.{method} failed: {ex.Message}", ex);
        }
    }

    private protected T Field<T>(string field) =>
        _fields.TryGetValue(field, out var v)
            ? NativeBridge.ConvertResult<T>(v, $"{ClassName}.{field}")
            : throw new NativeBridgeException($"Field '{field}' not found on native class '{ClassName}'.");
}

public sealed class ScriptedClass : ScriptedMembers, INativeClass
{
    internal ScriptedClass(ScriptedBridge bridge, string name) : base(bridge, name)
    {
    }

    public string Name => ClassName;

    /// <summary>A native object of this class, for static fields and answers.</summary>
    public ScriptedObject NewObject() => new(Bridge, ClassName);

    public void CallStatic(string method, params object?[] args) => Invoke(true, method, args);

    public T CallStatic<T>(string method, params object?[] args) =>
        NativeBridge.ConvertResult<T>(Invoke(true, method, args), $"{ClassName}.{method}");

    public T GetStatic<T>(string field) => Field<T>(field);

    public void Dispose()
    {
    }
}

public sealed class ScriptedObject : ScriptedMembers, INativeObject
{
    internal ScriptedObject(ScriptedBridge bridge, string className) : base(bridge, className)
    {
    }

    public bool IsDisposed { get; private set; }

    public void Call(string method, params object?[] args) => Invoke(false, method, args);

    public T Call<T>(string method, params object?[] args) =>
        NativeBridge.ConvertResult<T>(Invoke(false, method, args), $"{ClassName}#{method}");

    public T Get<T>(string field) => Field<T>(field);

    public void Dispose() => IsDisposed = true;
}
