using Ardent.Client.Common;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;
using Ardent.Engine;
using Ardent.Engine.UI;

namespace Ardent.Client.UI;

/// <summary>A link of the current text: its target and the boxes its visible text covers, one per line.</summary>
public sealed class HrefInfo
{
    /// <summary>First vertex of the visible text.</summary>
    public int startIndex;
    /// <summary>The boxes cover the vertices from <see cref="startIndex"/> up to, not including, this one.</summary>
    public int endIndex;
    public string name = "";
    /// <summary>In the label's local space.</summary>
    public readonly List<Rect> boxes = new();
}

/// <summary>
/// A rich-text label for chat and mixed content: links shown in a colour the scripts choose and
/// reported when clicked, and inline pictures placed by child images over the character cells
/// of their tags, animated frame by frame when the tag asks for it. Ordinary spaces become
/// no-break spaces, so the text never wraps at a space.
/// </summary>
public class LinkImageText : Text, IPointerClickHandler
{
    // The texts come from other players: the patterns run on the engine that takes time linear in the
    // text, whatever it holds (an opening tag repeated without its end costs one pass, not one per tag).
    private const RegexOptions Linear = RegexOptions.Singleline | RegexOptions.NonBacktracking;
    private static readonly Regex s_ImageRegex = new(@"<quad name=(.+?) size=(\d*\.?\d+%?) width=(\d*\.?\d+%?) frame=(.+?)/>", Linear);
    private static readonly Regex s_HrefRegex = new(@"<a href=([^>\n]+)>(.*?)(</a>)", Linear);
    private static readonly Regex s_TagRegex = new(@"<quad name=(.*?)>|<a href=(.*?)>", Linear);

    /// <summary>Frames one sticker shows at most; a tag asking for more shows the first ones.</summary>
    public const int MaxStickerFrames = 256;

    /// <summary>Frames all the stickers of one text load at most; stickers past it stay still.</summary>
    public const int MaxTextStickerFrames = 4096;

    /// <summary>The callbacks every label of a runtime shares (the scripts install their sprite loader here).</summary>
    internal sealed class Shared
    {
        public EventUtils.LinkTexthEvent LinkTexthEvent = DefaultLinkColour;
        public EventUtils.ImageTexthEvent? ImageTexthEvent;
        public Func<string, Sprite?>? FunLoadSprite;
    }

    private static Shared State => ClientServices.GetOrAdd(static () => new Shared());

    private static string DefaultLinkColour(string href) => "blue";

    /// <summary>Link target to the colour it is shown in; "blue" for every link unless the scripts set it.</summary>
    public static EventUtils.LinkTexthEvent? LinkTexthEvent
    {
        get => State.LinkTexthEvent;
        set => State.LinkTexthEvent = value ?? DefaultLinkColour;
    }

    /// <summary>Sets an image's sprite by name; must do so before it returns.</summary>
    public static EventUtils.ImageTexthEvent? ImageTexthEvent
    {
        get => State.ImageTexthEvent;
        set => State.ImageTexthEvent = value;
    }

    /// <summary>A sprite loader kept for the scripts; the label itself never calls it.</summary>
    public static Func<string, Sprite?>? funLoadSprite
    {
        get => State.FunLoadSprite;
        set => State.FunLoadSprite = value;
    }

    protected readonly List<Image> m_ImagesPool = new();
    protected readonly List<int> m_ImagesVertexIndex = new();
    protected readonly List<HrefInfo> m_HrefInfos = new();
    protected readonly Dictionary<int, Sticker> m_Stickers = new();
    protected readonly List<Sticker> m_StickersPool = new();
    protected bool m_NeedRefreshMask;
    private UIEvent<string> m_OnHrefClick = new();
    private string _lsText = "";
    private readonly StringBuilder _builder = new();
    // The stickers of the current text in a list, so that the frame walk does not touch the map.
    private readonly List<Sticker> _activeStickers = new();
    private readonly List<Image> _found = new();
    private readonly List<Size> _pictureSizes = new();
    private int _framesLoaded;

    private readonly record struct Size(float Width, float Height);

    /// <summary>Raised with the link's target when a link is clicked.</summary>
    public UIEvent<string> onHrefClick
    {
        get => m_OnHrefClick;
        set => m_OnHrefClick = value ?? new UIEvent<string>();
    }

    /// <summary>The links of the current text.</summary>
    public IReadOnlyList<HrefInfo> HrefInfos => m_HrefInfos;

    /// <summary>The images of the pictures, in order (more may be pooled than are shown).</summary>
    public IReadOnlyList<Image> Images => m_ImagesPool;

    /// <summary>For each picture, the vertex its image is placed at.</summary>
    public IReadOnlyList<int> ImageVertexIndices => m_ImagesVertexIndex;

    /// <summary>The stickers of the current text by first-frame id.</summary>
    public IReadOnlyDictionary<int, Sticker> Stickers => m_Stickers;

    /// <summary>Setting processes the tags and shows the result; reading gives the processed text.</summary>
    public string text
    {
        get => _lsText;
        set => SetText(value ?? "");
    }

    /// <summary>Does nothing; kept for the scripts that call it.</summary>
    public void RemoveListener() { }

    private void SetText(string s)
    {
        string spaced = ReplaceSpaces(s);
        _lsText = GetOutputText(spaced);
        Value = _lsText;
        SetVerticesDirty();
        UpdateQuadImage();
    }

    // Spaces outside the picture and link opening tags become no-break spaces.
    private string ReplaceSpaces(string s)
    {
        var sb = _builder.Clear();
        int at = 0;
        foreach (Match m in s_TagRegex.Matches(s))
        {
            AppendNoBreak(sb, s, at, m.Index - at);
            sb.Append(s, m.Index, m.Length);
            at = m.Index + m.Length;
        }
        AppendNoBreak(sb, s, at, s.Length - at);
        return sb.ToString();
    }

    private static void AppendNoBreak(StringBuilder sb, string s, int start, int length)
    {
        for (int i = start; i < start + length; i++)
            sb.Append(s[i] == ' ' ? '\u00A0' : s[i]);
    }

    /// <summary>Turns the link tags into colour tags and records where each link's visible text lies.</summary>
    protected string GetOutputText(string s)
    {
        m_HrefInfos.Clear();
        var sb = _builder.Clear();
        var colour = State.LinkTexthEvent;
        int at = 0;
        foreach (Match m in s_HrefRegex.Matches(s))
        {
            sb.Append(s, at, m.Index - at);
            string target = m.Groups[1].Value;
            string shown = m.Groups[2].Value;
            sb.Append("<color=").Append(LinkColour(colour, target)).Append('>');
            m_HrefInfos.Add(new HrefInfo
            {
                startIndex = sb.Length * 4,
                endIndex = (sb.Length + shown.Length) * 4 - 1,
                name = target,
            });
            sb.Append(shown).Append("</color>");
            at = m.Index + m.Length;
        }
        sb.Append(s, at, s.Length - at);
        return sb.ToString();
    }

    private static string LinkColour(EventUtils.LinkTexthEvent colour, string target)
    {
        try
        {
            return colour(target) ?? "blue";
        }
        catch (Exception ex)
        {
            Log.Exception("Ardent.LinkImageText.GetOutputText:", ex);
            return "blue";
        }
    }

    private void ClearStickers()
    {
        foreach (var sticker in _activeStickers)
        {
            sticker.Clear();
            m_StickersPool.Add(sticker);
        }
        _activeStickers.Clear();
        m_Stickers.Clear();
    }

    /// <summary>Gives each picture tag an image, its sprite and, for animated ones, a shared sticker.</summary>
    protected void UpdateQuadImage()
    {
        m_ImagesVertexIndex.Clear();
        _pictureSizes.Clear();
        ClearStickers();
        var load = State.ImageTexthEvent;
        int pictures = 0;
        _framesLoaded = 0;
        m_ImagesPool.RemoveAll(static i => !EngineObject.IsAlive(i));
        foreach (Match m in s_ImageRegex.Matches(_lsText))
        {
            pictures++;
            m_ImagesVertexIndex.Add(m.Index * 4 + 3);
            if (pictures <= m_ImagesPool.Count && !EngineObject.IsAlive(m_ImagesPool[pictures - 1]))
                m_ImagesPool.RemoveAll(static i => !EngineObject.IsAlive(i));
            if (m_ImagesPool.Count == 0)
            {
                SceneObject.GetComponentsInChildren(_found, true);
                m_ImagesPool.AddRange(_found);
                _found.Clear();
            }
            if (pictures > m_ImagesPool.Count)
                m_ImagesPool.Add(CreateImage());
            var image = m_ImagesPool[pictures - 1];
            string name = m.Groups[1].Value;
            if (image.Sprite is null || image.Sprite.Name != name)
                Load(load, image, name);
            float size = ParseNumber(m.Groups[2].Value);
            float width = size * ParseNumber(m.Groups[3].Value);
            _pictureSizes.Add(new Size(width, size));
            image.RectTransform.SizeDelta = new Vector2(width, size);
            image.Enabled = true;
            SetUpSticker(load, image, name, m.Groups[4].Value);
        }
        for (int i = pictures; i < m_ImagesPool.Count; i++)
            if (EngineObject.IsAlive(m_ImagesPool[i]))
                m_ImagesPool[i].Enabled = false;
    }

    private void SetUpSticker(EventUtils.ImageTexthEvent? load, Image image, string name, string frame)
    {
        var items = frame.Split(',');
        if (items.Length < 2 || !int.TryParse(items[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < 2)
            return;
        n = Math.Min(n, MaxStickerFrames);
        // The first frame's name is the sticker's id; a picture without a numeric id stays still.
        if (!int.TryParse(name, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id))
            return;
        if (m_Stickers.TryGetValue(id, out var shared))
        {
            shared.AddImage(image);
            return;
        }
        if (_framesLoaded + n > MaxTextStickerFrames)
            return;
        Sticker sticker;
        if (m_StickersPool.Count > 0)
        {
            sticker = m_StickersPool[^1];
            m_StickersPool.RemoveAt(m_StickersPool.Count - 1);
        }
        else
        {
            sticker = new Sticker();
        }
        m_Stickers[id] = sticker;
        _activeStickers.Add(sticker);
        _framesLoaded += n;
        sticker.AddImage(image);
        var first = image.Sprite;
        bool constant = items.Length < n + 1;
        if (constant)
        {
            sticker.SetConstFrameTime(ParseNumber(items[1]));
            sticker.AddFrame(first, 0);
        }
        else
        {
            sticker.AddFrame(first, ParseNumber(items[1]));
        }
        for (int k = 1; k < n; k++)
        {
            Load(load, image, (id + k).ToString(CultureInfo.InvariantCulture));
            float t = constant ? 0 : ParseNumber(items[Math.Min(k + 2, items.Length) - 1]);
            sticker.AddFrame(image.Sprite, t);
        }
        image.Sprite = first;
    }

    private static void Load(EventUtils.ImageTexthEvent? load, Image image, string name)
    {
        if (load is null)
            return;
        try
        {
            load(image, name);
        }
        catch (Exception ex)
        {
            Log.Exception("Ardent.LinkImageText.UpdateQuadImage:", ex);
        }
    }

    private static float ParseNumber(string s)
    {
        var span = s.AsSpan().Trim();
        if (span.EndsWith("%"))
            span = span[..^1];
        return float.TryParse(span, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) ? v : 0;
    }

    private Image CreateImage()
    {
        var o = SceneObject.CreateWithRect("Image");
        o.Layer = SceneObject.Layer;
        var rt = o.RectTransform!;
        rt.SetParent(RectTransform, false);
        // Anchored at the label's pivot, the anchored position is a point of the label's local space.
        rt.AnchorMin = rt.AnchorMax = RectTransform.Pivot;
        rt.LocalPosition = Vector3.Zero;
        rt.LocalRotation = Quaternion.Identity;
        rt.LocalScale = Vector3.One;
        var image = o.AddComponent<Image>();
        // Clicks on a picture belong to the label (its links).
        image.RaycastTarget = false;
        return image;
    }

    protected override void OnPopulateMesh(MeshBuilder mesh)
    {
        base.OnPopulateMesh(mesh);
        int count = mesh.VertexCount;
        bool placed = false;
        for (int i = 0; i < m_ImagesVertexIndex.Count && i < m_ImagesPool.Count; i++)
        {
            int v = m_ImagesVertexIndex[i];
            if (v >= count || v < 3)
                continue;
            var image = m_ImagesPool[i];
            if (!EngineObject.IsAlive(image))
                continue;
            var p = mesh[v].Position;
            var size = _pictureSizes[i];
            image.RectTransform.AnchoredPosition = new Vector2(p.X + size.Width / 2, p.Y + size.Height / 2 - 6);
            placed = true;
            var corner = mesh[v - 3].Position;
            mesh[v].Position = corner;
            mesh[v - 1].Position = corner;
            mesh[v - 2].Position = corner;
            image.Enabled = true;
        }
        if (placed)
            m_NeedRefreshMask = true;
        foreach (var href in m_HrefInfos)
        {
            href.boxes.Clear();
            if (href.startIndex >= count)
                continue;
            var start = mesh[href.startIndex].Position;
            var box = new Rect(start.X, start.Y, 0, 0);
            float lastLeft = start.X;
            for (int i = href.startIndex; i < href.endIndex && i < count; i++)
            {
                var pos = mesh[i].Position;
                // A character further left than the one before it starts a new line too: a link
                // that begins at the left edge would otherwise keep one box over both lines.
                bool charStart = ((i - href.startIndex) & 3) == 0;
                bool wrapped = pos.X < box.XMin || (charStart && pos.X < lastLeft - 0.5f);
                if (charStart)
                    lastLeft = pos.X;
                if (wrapped)
                {
                    href.boxes.Add(box);
                    box = new Rect(pos.X, pos.Y, 0, 0);
                }
                else
                {
                    box = Rect.MinMax(MathF.Min(box.XMin, pos.X), MathF.Min(box.YMin, pos.Y), MathF.Max(box.XMax, pos.X), MathF.Max(box.YMax, pos.Y));
                }
            }
            href.boxes.Add(box);
        }
    }

    protected override void OnUpdate()
    {
        if (m_NeedRefreshMask)
        {
            // Toggling the enclosing clip makes it take in the images just placed.
            if (SceneObject.GetComponentInParent<RectMask2D>() is { Enabled: true } mask)
            {
                mask.Enabled = false;
                mask.Enabled = true;
            }
            m_NeedRefreshMask = false;
        }
        for (int i = 0; i < _activeStickers.Count; i++)
            _activeStickers[i].Update();
    }

    /// <summary>The first link box under the pointer raises <see cref="onHrefClick"/> with its target.</summary>
    public void OnPointerClick(PointerEventData eventData)
    {
        Rebuild();
        var canvas = Canvas?.RootCanvas;
        if (canvas is null || !canvas.ScreenToLocal(RectTransform, eventData.Position, out var local))
            return;
        foreach (var href in m_HrefInfos)
        {
            foreach (var box in href.boxes)
            {
                if (local.X >= box.XMin && local.X <= box.XMax && local.Y >= box.YMin && local.Y <= box.YMax)
                {
                    m_OnHrefClick.Invoke(href.name);
                    return;
                }
            }
        }
    }
}
