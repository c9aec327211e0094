using Ardent.Engine.UI;

namespace Ardent.Client.Common;

public static partial class EventUtils
{
    /// <summary>The colour (a rich-text colour value) a link with this target is shown in.</summary>
    public delegate string LinkTexthEvent(string href);

    /// <summary>Must give <paramref name="image"/> the sprite named <paramref name="name"/> (a picture name or a frame id).</summary>
    public delegate void ImageTexthEvent(Image image, string name);
}
