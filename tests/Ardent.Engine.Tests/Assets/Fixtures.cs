/*
 * Supplies the shared pieces for the asset tests: components that object text can fill in, a
 * resolver that looks assets up by name, and generated pixels. Probe also records when its life
 * cycle methods run, and Refuses rejects its value so that a failure can be provoked while a
 * template is being instantiated.
 */
using Ardent.Engine.Animation;
using System.Numerics;
using Ardent.Engine;

namespace Ardent.Engine.Tests.Assets;

/// <summary>
/// Distinct bits let values combine: Left | Top is 1 | 4 = 5.
/// </summary>
[Flags]
public enum Sides { None = 0, Left = 1, Right = 2, Top = 4 }

/// <summary>A component with one field of every kind the object text carries.</summary>
public sealed class Probe : Behaviour
{
    public float Speed;
    public int Count { get; set; }
    public byte Small;
    public string Label = "";
    public bool Flag;
    public Vector2 Size;
    public Vector3 Axis;
    public Quaternion Turn = Quaternion.Identity;
    public Color Tint;
    public Rect Area;
    public WrapMode Mode;
    public Sides Edges;
    public AnimationCurve? Ease;
    public int[] Numbers = [];
    public List<string> Words = new();
    public TextureAsset? Icon;
    public TextAsset? Notes;
    public SceneObject? Target;
    public Probe? Peer;
    public Transform? Anchor;
    public List<SceneObject> Others = new();
    public float? Optional;

    /// <summary>
    /// Stays at -1 until OnCreated copies Speed, so -1 means the component has not been created
    /// yet, and any other value shows what Speed held at that moment.
    /// </summary>
    public float SpeedSeenAtCreate = -1;
    public int Starts;

    protected override void OnCreated() => SpeedSeenAtCreate = Speed;

    protected override void OnStart() => Starts++;
}

public sealed class Refuses : Component
{
    public int Value
    {
        get => 0;
        set => throw new ArgumentOutOfRangeException(nameof(value), "no");
    }
}

/// <summary>Names assets kept in a dictionary.</summary>
public sealed class DictionaryResolver(params Asset[] assets) : IAssetResolver
{
    /// <summary>
    /// The match is exact and case-sensitive, the first asset with the name wins, and an unknown
    /// name gives null.
    /// </summary>
    public Asset? Resolve(string name) => assets.FirstOrDefault(a => a.Name == name);
}

public static class Pictures
{
    public static byte[] Checker(int w, int h)
    {
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                // Squares alternate with the parity of x + y. In a 4 by 4 picture, pixel (1, 0)
                // starts at byte 4 and holds 0, 1, 0, 255.
                byte v = (byte)(((x + y) & 1) == 0 ? 255 : 0);
                px[i] = v; px[i + 1] = (byte)x; px[i + 2] = (byte)y; px[i + 3] = 255;
            }
        return px;
    }
}
