namespace Ardent.Client;

// Temporary until the file-server helper lands.
public sealed partial class BaiDuMgr_Save
{
    private void Fetch(string nam) => DownEnd(1, null);

    private void DropFetch()
    {
    }
}
