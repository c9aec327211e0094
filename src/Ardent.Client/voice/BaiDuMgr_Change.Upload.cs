namespace Ardent.Client;

// Temporary until the file-server helper lands.
public sealed partial class BaiDuMgr_Change
{
    private void Up(int iState)
    {
        _record!.DataByte = ToStoredBytes(_record.Data!);
        _state = iState;
        UpEnd(1);
    }

    private void UpEnd(int iEvent)
    {
        var vo = _record;
        _state = 0;
        _record = null;
        vo?.RunEvent(iEvent == 0 ? RecordState.Record_OK : RecordState.Record_Fail);
    }

    private void DropUpload()
    {
    }
}
