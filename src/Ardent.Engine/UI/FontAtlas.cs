using Ardent.Engine.Rendering;

namespace Ardent.Engine.UI;

public sealed class FontAtlas
{
    private readonly IGpuDevice _device;
    public FontAtlas(IGpuDevice device) => _device = device;
    public int Stamp { get; private set; }
    public void Upload() { }
}
