using System.Text;

namespace Ardent.Engine.Tests.Assets;

/// <summary>
/// XML configuration arrives with updates: hostile shapes end in a format error, and large honest ones
/// parse in linear time. Every row runs under a generous limit that only work growing with the square
/// of the text would reach.
/// </summary>
public class HostileXmlTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(10);

    private static string Repeat(string piece, int times) => new StringBuilder(piece.Length * times).Insert(0, piece, times).ToString();

    private static string Attributes(int n)
    {
        var sb = new StringBuilder("<a");
        for (int i = 0; i < n; i++) sb.Append(" a").Append(i).Append("=\"").Append(i).Append('"');
        return sb.Append("/>").ToString();
    }

    /// <summary>What; the text; the error it must raise, or what the root holds ("attributes text-length").</summary>
    public static TheoryData<string, string, string> Cases => new()
    {
        { "text split by 400,000 comments", "<a>" + Repeat("x<!-- c -->", 400_000) + "</a>", "0 400000" },
        { "400,000 CDATA pieces", "<a>" + Repeat("<![CDATA[y]]>", 400_000) + "</a>", "0 400000" },
        { "text split by 400,000 entities", "<a>" + Repeat("z&amp;", 200_000) + "</a>", "0 400000" },
        { "100,000 attributes", Attributes(100_000), "100000 0" },
        { "a document type", "<!DOCTYPE a [<!ENTITY e \"x\">]><a>&e;</a>", "error: XML:" },
        { "100,000 nested elements", Repeat("<a>", 100_000) + Repeat("</a>", 100_000), "error: XML nested deeper than" },
        { "a repeated attribute", "<a x=\"1\" x=\"2\"/>", "error: XML:" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task Hostile_xml_fails_with_a_format_error_and_large_xml_parses(string what, string text, string expected)
    {
        var parse = Task.Run(() =>
        {
            try
            {
                var root = XmlParser.Parse(text);
                if (root.AttributeCount > 0)
                    Assert.Equal((root.AttributeCount - 1).ToString(System.Globalization.CultureInfo.InvariantCulture), root.Attribute("a" + (root.AttributeCount - 1)));
                return $"{root.AttributeCount} {root.Text.Length}";
            }
            catch (FormatException ex)
            {
                return "error: " + ex.Message;
            }
        });
        Assert.True(await Task.WhenAny(parse, Task.Delay(Limit)) == parse, $"{what}: parsing ran past {Limit.TotalSeconds} s");
        Assert.StartsWith(expected, await parse);
    }
}
