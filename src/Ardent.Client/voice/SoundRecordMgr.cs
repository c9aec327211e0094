using Ardent.Engine;
using Ardent.Engine.Audio;
using Ardent.Client.Common;

namespace Ardent.Client.Voice;

/// <summary>
/// Records one voice message at a time from the default microphone and hands accepted ones to
/// recognition and upload; builds playable clips of received messages from memory, the cache or
/// the file server. The script host calls <see cref="Update"/> every frame.
/// </summary>
public sealed class SoundRecordMgr : SoundRecordMgr_Press
{
    /// <summary>0 when idle, otherwise the game time at which the current recording stops.</summary>
    private float _state;

    private SoundRecordVO? _record;

    public static SoundRecordMgr Instance => ClientServices.GetOrAdd(static () => new SoundRecordMgr());

    /// <summary>Starts recording a message named <paramref name="sUser"/>; refused (state 2) while another records.</summary>
    public SoundRecordVO Record(string sUser, EventUtils.Event? func)
    {
        var vo = SoundRecordVO.GetVO(sUser, func);
        if (_state > 0)
        {
            vo.State = RecordState.Record_Busy;
            return vo;
        }
        _record = vo;
        _state = (float)Time.GameTime + SecondMax;
        EngineObject.Destroy(Clip);
        Microphone.End(null);
        // The game's own sound would be recorded too.
        AudioListener.Volume = 0;
        Clip = Microphone.Start(null, false, RecordT, Sound_Hz);
        return vo;
    }

    /// <summary>True while a recording has a microphone to record from; false when none could be opened.</summary>
    public bool MicrophoneOpen => _state > 0 && Clip is not null;

    /// <summary>Ends the recording <paramref name="vo"/>; any other record is cancelled.</summary>
    public void Stop(SoundRecordVO? vo)
    {
        if (vo is null)
            return;
        if (ReferenceEquals(vo, _record) && _state > 0)
        {
            _state = 0;
            int len = Microphone.GetPosition(null);
            Microphone.End(null);
            AudioListener.Volume = 1;
            // Cleared before any callback, so a callback may start the next recording.
            var clip = Clip;
            Clip = null;
            _record = null;
            bool accepted = len >= FrameMin && EngineObject.IsAlive(clip);
            if (accepted)
                vo.SetClip(clip!, len);
            EngineObject.Destroy(clip);
            if (accepted)
            {
                if (vo.State != RecordState.Record_Destroy)
                    vo.RunEvent(RecordState.Record_Change);
                BaiDuMgr_Change.Instance.Change(vo);
            }
            else if (vo.State != RecordState.Record_Destroy)
                vo.RunEvent(RecordState.Record_Short);
            return;
        }
        if (!ReferenceEquals(vo, _record))
            vo.RunEvent(RecordState.Record_Destroy);
    }

    /// <summary>Abandons the current recording.</summary>
    public void Clean()
    {
        _state = 0;
        Microphone.End(null);
        AudioListener.Volume = 1;
        EngineObject.Destroy(Clip);
        Clip = null;
        var vo = _record;
        _record = null;
        vo?.RunEvent(RecordState.Record_Destroy);
    }

    /// <summary>Asks for a playable clip of the message <paramref name="nam"/>.</summary>
    public DownSoundVO Down(string nam, byte dataUI, EventUtils.Event? func)
    {
        var vo = DownSoundVO.GetVO(nam, dataUI, func);
        if (string.IsNullOrEmpty(nam))
        {
            vo.State = RecordState.Down_Nam;
            return vo;
        }
        for (int i = 0; i < Clips.Count; i++)
        {
            var c = Clips[i];
            if (EngineObject.IsAlive(c) && c.Name == nam)
            {
                Clips.RemoveAt(i);
                Clips.Add(c);
                vo.Clip = c;
                break;
            }
        }
        return BaiDuMgr_Save.Instance.Down(vo);
    }

    /// <summary>Abandons everything, clears the recognition and download queues and releases all clips.</summary>
    public void Dispose()
    {
        Clean();
        BaiDuMgr_Change.Instance.Dispose();
        CleanClip();
        BaiDuMgr_Save.Instance.Dispose();
    }

    /// <summary>The per-frame step: recognition, downloads, then the automatic stop.</summary>
    public void Update()
    {
        BaiDuMgr_Change.Instance.Update();
        BaiDuMgr_Save.Instance.UpdateDown();
        if (_state > 0 && Time.GameTime >= _state)
            Stop(_record);
    }

    /// <summary>True when the names are equal or one starts with the other.</summary>
    public static bool IsSamePanNam(string? nam, string? nam2)
    {
        if (nam is null || nam2 is null)
            return nam is null && nam2 is null;
        return nam == nam2 || nam.StartsWith(nam2, StringComparison.Ordinal) || nam2.StartsWith(nam, StringComparison.Ordinal);
    }

    public bool HasRight() => true;

    public bool OnAskRight(string sEnd) => false;

    public void AskRight()
    {
    }
}
