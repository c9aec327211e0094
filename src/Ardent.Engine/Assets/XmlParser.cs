using System.Text;
using System.Xml;

namespace Ardent.Engine;

/// <summary>
/// A small XML reader for configuration text: elements, attributes and text, no document type
/// definitions (refused, so that a file cannot pull in other files or expand entities).
/// </summary>
public sealed class XmlParser
{
    /// <summary>One element: its tag, attributes in document order, text and child elements.</summary>
    public sealed class Element(string tag)
    {
        private readonly List<KeyValuePair<string, string>> _attributes = new();
        // Names to positions, made once an element has more attributes than a scan is worth.
        private Dictionary<string, int>? _index;
        private const int IndexFrom = 16;

        public string Tag { get; set; } = tag;
        public string Text { get; set; } = "";
        public List<Element> Children { get; } = new();
        public int ChildCount => Children.Count;
        public int AttributeCount => _attributes.Count;

        public Element GetChild(int index) => Children[index];

        /// <summary>The attribute's value, or null when the element has none of that name.</summary>
        public string? Attribute(string name)
        {
            int i = IndexOf(name);
            return i >= 0 ? _attributes[i].Value : null;
        }

        public void SetAttribute(string name, string value)
        {
            ArgumentException.ThrowIfNullOrEmpty(name);
            int i = IndexOf(name);
            if (i >= 0)
            {
                _attributes[i] = new(name, value);
                return;
            }
            _index?.Add(name, _attributes.Count);
            _attributes.Add(new(name, value));
        }

        private int IndexOf(string name)
        {
            if (_index is null && _attributes.Count > IndexFrom)
            {
                _index = new Dictionary<string, int>(_attributes.Count, StringComparer.Ordinal);
                for (int k = 0; k < _attributes.Count; k++)
                    _index.TryAdd(_attributes[k].Key, k);
            }
            if (_index is not null)
                return _index.TryGetValue(name, out int at) ? at : -1;
            for (int k = 0; k < _attributes.Count; k++)
                if (_attributes[k].Key == name)
                    return k;
            return -1;
        }

        public string AttributeName(int index) => _attributes[index].Key;

        /// <summary>The first direct child with that tag, or null.</summary>
        public Element? FindChild(string tag) => Children.Find(c => c.Tag == tag);

        /// <summary>The first element with that tag below this one, depth first, or null.</summary>
        public Element? FindDescendant(string tag)
        {
            foreach (var c in Children)
            {
                if (c.Tag == tag)
                    return c;
                if (c.FindDescendant(tag) is { } d)
                    return d;
            }
            return null;
        }

        public void AddChild(Element child) => Children.Add(child ?? throw new ArgumentNullException(nameof(child)));

        public override string ToString()
        {
            var sb = new StringBuilder();
            using (var w = XmlWriter.Create(sb, new XmlWriterSettings { OmitXmlDeclaration = true }))
                Write(w);
            return sb.ToString();
        }

        private void Write(XmlWriter w)
        {
            w.WriteStartElement(Tag);
            foreach (var a in _attributes)
                w.WriteAttributeString(a.Key, a.Value);
            if (Text.Length > 0)
                w.WriteString(Text);
            foreach (var c in Children)
                c.Write(w);
            w.WriteEndElement();
        }
    }

    /// <summary>Deepest nesting accepted; deeper text is refused rather than walked.</summary>
    public const int MaxDepth = 256;

    private Element? _root;

    public Element? Root => _root;

    /// <summary>Parses <paramref name="text"/>; malformed text raises an error naming the line.</summary>
    public void LoadXml(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        _root = Parse(text);
    }

    /// <summary>The root element of the last text loaded.</summary>
    public Element ToXml() => _root ?? throw new InvalidOperationException("XmlParser: no text was loaded");

    public static Element Parse(string text)
    {
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null, IgnoreComments = true, IgnoreProcessingInstructions = true };
        using var reader = XmlReader.Create(new StringReader(text), settings);
        // Text arrives in pieces (split by comments, CDATA sections, entities): gathered per open
        // element and set once at its end.
        var stack = new Stack<(Element Element, StringBuilder? Text)>();
        Element? root = null;
        try
        {
            while (reader.Read())
            {
                switch (reader.NodeType)
                {
                    case XmlNodeType.Element:
                        var e = new Element(reader.Name);
                        bool empty = reader.IsEmptyElement;
                        if (reader.MoveToFirstAttribute())
                            do e.SetAttribute(reader.Name, reader.Value); while (reader.MoveToNextAttribute());
                        if (stack.Count > 0) stack.Peek().Element.Children.Add(e);
                        else root = e;
                        if (!empty)
                        {
                            if (stack.Count >= MaxDepth)
                                throw new FormatException($"XML nested deeper than {MaxDepth} elements");
                            stack.Push((e, null));
                        }
                        break;
                    case XmlNodeType.Text:
                    case XmlNodeType.CDATA:
                        if (stack.Count > 0)
                        {
                            var (open, pieces) = stack.Pop();
                            stack.Push((open, (pieces ?? new StringBuilder()).Append(reader.Value)));
                        }
                        break;
                    case XmlNodeType.EndElement:
                        {
                            var (closed, pieces) = stack.Pop();
                            if (pieces is not null) closed.Text = pieces.ToString();
                        }
                        break;
                }
            }
        }
        catch (XmlException ex)
        {
            throw new FormatException("XML: " + ex.Message, ex);
        }
        return root ?? throw new FormatException("XML: no root element");
    }
}
