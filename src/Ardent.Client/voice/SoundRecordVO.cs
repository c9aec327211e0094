using Ardent.Engine;
using Ardent.Engine.Audio;
using Ardent.Client.Common;

namespace Ardent.Client.Voice;

/// <summary>One recorded voice message as the scripts see it.</summary>
public sealed class SoundRecordVO
{
    /// <summary>The playback clip.</summary>
    public SampleBuffer? Clip;

    /// <summary>Samples, -1 to 1, one channel at 22050 Hz.</summary>
    public float[]? Data;

    /// <summary>The samples in the stored voice format, filled before upload.</summary>
    public byte[]? DataByte;

    /// <summary>Voice name: names the clip, the cache file and the file-server object.</summary>
    public string Nam = "";

    /// <summary>Recognised text; null until recognition succeeds.</summary>
    public string? Text;

    public float Second;

    public int State = RecordState.Record_Record;

    internal EventUtils.Event? _func;

    public static SoundRecordVO GetVO(string sUser, EventUtils.Event? func) => new() { Nam = sUser ?? "", _func = func };

    /// <summary>Moves to <paramref name="state"/> and calls back, unless the record was already cancelled.</summary>
    public void RunEvent(int state)
    {
        if (state != RecordState.Record_Destroy && State == RecordState.Record_Destroy)
            return;
        State = state;
        var f = _func;
        if (f is null)
            return;
        // A failing callback must not leave the recorder or the uploader half way.
        try { f(); }
        catch (Exception ex) { L.LogError("Ardent.SoundRecordVO.RunEvent:" + ex); }
    }

    /// <summary>Takes the first <paramref name="len"/> samples of <paramref name="clip"/> and builds the playback clip.</summary>
    public void SetClip(SampleBuffer clip, int len)
    {
        Second = len / (float)SoundRecordMgr_Press.Sound_Hz;
        Data = new float[len];
        clip.GetData(Data, 0);
        clip.Name = Nam;
        Clip = SoundRecordMgr.Instance.GetClip(Nam, Data);
    }
}

/// <summary>A request for a playable clip of someone's voice message.</summary>
public sealed class DownSoundVO
{
    /// <summary>A value the scripts attach and read back.</summary>
    public byte UI_Data;

    public string Nam = "";

    public float[]? Data;

    public SampleBuffer? Clip;

    public int State = RecordState.Down_Down;

    /// <summary>Callbacks of every request for this name while it is pending.</summary>
    public EventUtils.Event? Func;

    public static DownSoundVO GetVO(string nam, byte dataUI, EventUtils.Event? func) => new() { Nam = nam ?? "", UI_Data = dataUI, Func = func };

    /// <summary>Builds the clip from <see cref="Data"/> if there is none yet, and reports 3 (clip ready) or 4.</summary>
    public void RunEvent()
    {
        if (!EngineObject.IsAlive(Clip))
            Clip = SoundRecordMgr.Instance.GetClip(Nam, Data);
        State = EngineObject.IsAlive(Clip) ? RecordState.Down_OK : RecordState.Down_Fail;
        var f = Func;
        if (f is null)
            return;
        try { f(); }
        catch (Exception ex) { L.LogError("Ardent.DownSoundVO.RunEvent:" + ex); }
    }
}
