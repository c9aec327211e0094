/*
 * Stores animation curves keyed by object path, component type name and property, and converts
 * them between three forms. Parse reads the text form and ToText writes it back, while scripts can
 * build a clip with SetCurve. ToCurveSet turns the names into component types and yields the set
 * that AnimationPlayer plays. Types are looked up only at that last step, so a clip naming an
 * unknown component still loads and saves.
 */
using System.Text;
using Ardent.Engine.Animation;

namespace Ardent.Engine;

/// <summary>One stored curve: the object path, the component type name ("" or "Transform" for transform channels), the property.</summary>
public sealed record ClipCurve(string Path, string ComponentType, string Property, AnimationCurve Curve);

/// <summary>A set of curves over time; players sample it at any time.</summary>
public sealed class AnimationClip : Asset
{
    /// <summary>
    /// SetCurve keeps one curve per path, type and property. Parse appends directly, so repeats in
    /// the text stay listed here, and ToCurveSet lets the last one win.
    /// </summary>
    private readonly List<ClipCurve> _curves = new();

    public AnimationClip(string name = "Clip")
    {
        Name = name;
    }

    public override AssetKind Kind => AssetKind.AnimationClip;

    public IReadOnlyList<ClipCurve> Curves => _curves;

    public WrapMode WrapMode { get; set; } = WrapMode.Once;

    public float FrameRate { get; set; } = 30f;

    /// <summary>The end time of the last key of any curve.</summary>
    public float Length
    {
        get
        {
            float len = 0;
            // Curves without keys are skipped, and a clip with no keys has length 0. Reading only
            // the last key relies on keys being in time order.
            foreach (var c in _curves)
                if (c.Curve.Length > 0)
                    len = MathF.Max(len, c.Curve[c.Curve.Length - 1].Time);
            return len;
        }
    }

    /// <summary>Sets (or with null removes) the curve of one property.</summary>
    public void SetCurve(string path, string componentType, string property, AnimationCurve? curve)
    {
        // A transform channel is checked here, where the script names it, not when the clip is played.
        if (curve is not null && TransformChannel(componentType) && !TransformChannels.TryParse(property, out _))
            throw new ArgumentException($"'{property}' is not an animatable transform property ({TransformChannels.Names})", nameof(property));
        // Removing first makes this a replace; a replaced curve moves to the end of the list.
        _curves.RemoveAll(c => c.Path == path && c.ComponentType == componentType && c.Property == property);
        if (curve is not null)
            _curves.Add(new ClipCurve(path, componentType, property, curve));
    }

    public void ClearCurves() => _curves.Clear();

    /// <summary>
    /// Reads the text form: "wrap", "framerate", then "curve path type property [pre post]" blocks
    /// of "key time value [in out]" lines ended by "end".
    /// </summary>
    /// <summary>The clip as the animation player's curve set; component types are found by name among loaded assemblies.</summary>
    public CurveSet ToCurveSet()
    {
        // Assigning Length fixes it in the new set, which then returns the stored number instead
        // of scanning its curves on each read. The curve objects are shared, not copied, so later
        // key edits show in the set while its length stays the same.
        var set = new CurveSet(Name) { FrameRate = FrameRate, WrapMode = WrapMode, Length = Length };
        foreach (var c in _curves)
            set.SetCurve(c.Path, TransformChannel(c.ComponentType) ? null
                : ComponentTypes.Find(c.ComponentType) ?? throw new ContentException($"Clip '{Name}': no component type named '{c.ComponentType}'."), c.Property, c.Curve);
        return set;
    }

    /// <summary>
    /// Three spellings mean the transform: an empty name, "Transform" and the full type name.
    /// ToCurveSet maps them all to a null type.
    /// </summary>
    private static bool TransformChannel(string type) => type.Length == 0 || type == "Transform" || type == typeof(Transform).FullName;

    public static AnimationClip Parse(string name, string text, string source)
    {
        var clip = new AnimationClip(name);
        ClipCurve? open = null;
        var keys = new List<Keyframe>();
        foreach (var line in LineText.Read(text, source))
        {
            string head = line.Words[0];
            // An open curve accepts only "key" and "end", so a "wrap" or a second "curve" before
            // "end" is an error.
            if (open is not null)
            {
                if (head == "key")
                {
                    // Tangents are optional: "key 1 5" gets 0 for both, and "key 1 5 2" uses 2 for
                    // in and out alike.
                    float inT = line.Words.Length > 3 ? LineText.Float(line, 3, source) : 0f;
                    float outT = line.Words.Length > 4 ? LineText.Float(line, 4, source) : inT;
                    keys.Add(new Keyframe(LineText.Float(line, 1, source), LineText.Float(line, 2, source), inT, outT));
                    continue;
                }
                if (head != "end")
                    throw new ContentException($"{source}:{line.Number}: expected 'key' or 'end' inside a curve, found '{head}'.");
                // Keys reach the curve, and the curve the clip, only at "end". ToArray copies
                // them, so the list can be cleared for the next curve.
                open.Curve.Keys = keys.ToArray();
                clip._curves.Add(open);
                open = null;
                keys.Clear();
                continue;
            }
            switch (head)
            {
                case "wrap": clip.WrapMode = ParseWrap(line, 1, source); break;
                case "framerate": clip.FrameRate = LineText.Float(line, 1, source); break;
                case "curve":
                    {
                        var curve = new AnimationCurve();
                        // Words 1 to 3 are path, type and property; the wrap modes after them may
                        // be left out, and the curve then keeps its own defaults.
                        if (line.Words.Length > 4) curve.PreWrapMode = ParseWrap(line, 4, source);
                        if (line.Words.Length > 5) curve.PostWrapMode = ParseWrap(line, 5, source);
                        open = new ClipCurve(LineText.Word(line, 1, source), LineText.Word(line, 2, source), LineText.Word(line, 3, source), curve);
                        break;
                    }
                default:
                    throw new ContentException($"{source}:{line.Number}: unknown animation statement '{head}'.");
            }
        }
        // Text that stops inside a curve is refused, as that curve would otherwise be dropped
        // silently.
        if (open is not null)
            throw new ContentException($"{source}: the curve of '{open.Property}' has no 'end'.");
        return clip;
    }

    private static WrapMode ParseWrap(LineText.Line line, int index, string source)
    {
        var w = LineText.Word(line, index, source);
        // Case is ignored, so "loop" works. Enum.TryParse also accepts any number that fits, which
        // is why IsDefined must confirm that the value exists.
        return Enum.TryParse<WrapMode>(w, true, out var mode) && Enum.IsDefined(mode)
            ? mode
            : throw new ContentException($"{source}:{line.Number}: '{w}' is not a wrap mode (Default, Once, Loop, PingPong, ClampForever).");
    }

    public string ToText()
    {
        var sb = new StringBuilder();
        sb.Append("wrap ").Append(WrapMode).Append('\n');
        sb.Append("framerate ").Append(LineText.Number(FrameRate)).Append('\n');
        foreach (var c in _curves)
        {
            // Parse finds these words by position, so an empty path or type still has to take up a
            // word. Both wrap modes and both tangents are written out even when they equal the
            // defaults.
            sb.Append("curve ").Append(LineText.Quote(c.Path)).Append(' ').Append(LineText.Quote(c.ComponentType)).Append(' ')
              .Append(LineText.Quote(c.Property)).Append(' ').Append(c.Curve.PreWrapMode).Append(' ').Append(c.Curve.PostWrapMode).Append('\n');
            for (int i = 0; i < c.Curve.Length; i++)
            {
                var k = c.Curve[i];
                sb.Append("  key ").Append(LineText.Number(k.Time)).Append(' ').Append(LineText.Number(k.Value)).Append(' ')
                  .Append(LineText.Number(k.InTangent)).Append(' ').Append(LineText.Number(k.OutTangent)).Append('\n');
            }
            sb.Append("end\n");
        }
        return sb.ToString();
    }
}

