using Ardent.Client.Web;

namespace Ardent.Client.Voice;

public sealed partial class BaiDuMgr_Change
{
    private PostWebRequest? _httpUp;

    /// <summary>Stores the current record on the file server; <paramref name="iState"/> says whether it carries text.</summary>
    private void Up(int iState)
    {
        var vo = _record!;
        vo.DataByte = ToStoredBytes(vo.Data ?? []);
        _state = iState;
        _httpUp ??= new PostWebRequest();
        _httpUp.OnPut(vo.DataByte, vo.Nam, UpEnd);
    }

    /// <summary>The upload ended: 0 stored (and cached), anything else failed.</summary>
    private void UpEnd(int iEvent)
    {
        var vo = _record;
        _state = 0;
        _record = null;
        if (vo is null)
            return;
        if (iEvent == 0)
        {
            BaiDuMgr_Save.Instance.SaveByte(vo.Nam, vo.DataByte!);
            vo.RunEvent(RecordState.Record_OK);
        }
        else
            vo.RunEvent(RecordState.Record_Fail);
    }

    /// <summary>Marks the upload request object destroyed, so a pending answer never calls back.</summary>
    private void DropUpload()
    {
        _httpUp?.OnDestroy();
        _httpUp = null;
    }
}
