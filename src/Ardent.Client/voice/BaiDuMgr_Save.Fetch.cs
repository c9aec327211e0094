using Ardent.Client.Web;

namespace Ardent.Client.Voice;

public sealed partial class BaiDuMgr_Save
{
    private PostWebRequest? _http;

    private void Fetch(string nam)
    {
        _http ??= new PostWebRequest();
        _http.OnGet(nam, DownEnd);
    }

    /// <summary>Marks the download request object destroyed, so a pending answer never calls back.</summary>
    private void DropFetch()
    {
        _http?.OnDestroy();
        _http = null;
    }
}
