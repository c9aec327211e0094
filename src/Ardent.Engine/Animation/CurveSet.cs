namespace Ardent.Engine.Animation;

/// <summary>
/// What a curve drives: a transform channel of the object at <see cref="Path"/> (relative to the
/// animated object, "" for itself), or a float field or property of one of its components.
/// Transform properties: LocalPosition.x/y/z, LocalScale.x/y/z, LocalRotation.x/y/z/w,
/// LocalEulerAngles.x/y/z, as the transform's members are named (clip files written with a
/// lower-case first letter read the same).
/// </summary>
public sealed record CurveBinding(string Path, Type? ComponentType, string Property, AnimationCurve Curve)
{
    public bool IsTransform => ComponentType is null || typeof(Transform).IsAssignableFrom(ComponentType);
}

/// <summary>A clip's data: curves on paths and properties, a length, a frame rate and a wrap mode.</summary>
public sealed class CurveSet
{
    private readonly List<CurveBinding> _bindings = new();
    private float? _length;

    public CurveSet(string name) => Name = name;

    public string Name { get; set; }

    public float FrameRate { get; set; } = 30f;

    public WrapMode WrapMode { get; set; } = WrapMode.Once;

    /// <summary>The set length, else the last key time of any curve.</summary>
    public float Length
    {
        get
        {
            if (_length is { } set)
                return set;
            // A loop: read on every sample of a playing clip, it must not allocate.
            float end = 0f;
            for (int i = 0; i < _bindings.Count; i++)
                end = MathF.Max(end, _bindings[i].Curve.EndTime);
            return end;
        }
        set => _length = MathF.Max(0f, value);
    }

    public IReadOnlyList<CurveBinding> Bindings => _bindings;

    /// <summary>Adds or replaces the curve of a transform property (componentType null) or a component member.</summary>
    public CurveSet SetCurve(string path, Type? componentType, string property, AnimationCurve curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        if (componentType is null || typeof(Transform).IsAssignableFrom(componentType))
        {
            if (!TransformChannels.TryParse(property, out _))
                throw new ArgumentException($"'{property}' is not an animatable transform property ({TransformChannels.Names})", nameof(property));
            componentType = null;
        }
        _bindings.RemoveAll(b => b.Path == (path ?? "") && b.ComponentType == componentType && b.Property == property);
        _bindings.Add(new CurveBinding(path ?? "", componentType, property, curve));
        return this;
    }

    public CurveSet SetCurve(string path, string transformProperty, AnimationCurve curve) => SetCurve(path, null, transformProperty, curve);
}

/// <summary>The animatable channels of a transform.</summary>
internal static class TransformChannels
{
    public const int PosX = 0, PosY = 1, PosZ = 2, ScaleX = 3, ScaleY = 4, ScaleZ = 5, RotX = 6, RotY = 7, RotZ = 8, RotW = 9, EulerX = 10, EulerY = 11, EulerZ = 12, Count = 13;

    /// <summary>The names a curve may drive, for messages.</summary>
    public const string Names = "LocalPosition.x/y/z, LocalScale.x/y/z, LocalRotation.x/y/z/w, LocalEulerAngles.x/y/z";

    public static bool TryParse(string property, out int channel)
    {
        // "LocalPosition.y" (the member's name) and "localPosition.y" (older clip files) are one channel.
        if (property.StartsWith("Local", StringComparison.Ordinal))
            property = "l" + property.Substring(1);
        channel = property switch
        {
            "localPosition.x" => PosX, "localPosition.y" => PosY, "localPosition.z" => PosZ,
            "localScale.x" => ScaleX, "localScale.y" => ScaleY, "localScale.z" => ScaleZ,
            "localRotation.x" => RotX, "localRotation.y" => RotY, "localRotation.z" => RotZ, "localRotation.w" => RotW,
            "localEulerAngles.x" => EulerX, "localEulerAngles.y" => EulerY, "localEulerAngles.z" => EulerZ,
            _ => -1,
        };
        return channel >= 0;
    }
}
