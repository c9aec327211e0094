using Ardent.Client.Common;

namespace Ardent.Client.Voice;

/// <summary>The local voice cache and the download queue: memory, then cache, then the file server.</summary>
public sealed partial class BaiDuMgr_Save
{
    /// <summary>Pending downloads; the one being fetched stays first until it ends.</summary>
    public List<DownSoundVO> Downs = new();
    private bool _hasDown;

    /// <summary>0 idle, 1 fetching.</summary>
    private int _state;
    private DownSoundVO? _down;

    public static BaiDuMgr_Save Instance => ClientServices.GetOrAdd(static () => new BaiDuMgr_Save());

    /// <summary>Queues a fetch; a pending record of the same name takes this request's callback instead.</summary>
    public DownSoundVO Down(DownSoundVO vo)
    {
        foreach (var d in Downs)
            if (d.Nam == vo.Nam)
            {
                d.Func += vo.Func;
                return d;
            }
        Downs.Add(vo);
        _hasDown = true;
        return vo;
    }

    public void UpdateDown()
    {
        if (!_hasDown || _state != 0)
            return;
        if (Downs.Count == 0)
        {
            _hasDown = false;
            return;
        }
        _state = 1;
        var vo = _down = Downs[0];
        if (!VoiceName.IsPlainFileName(vo.Nam))
        {
            L.LogError("Ardent.BaiDuMgr_Save.UpdateDown:语音名无效,不下载:" + VoiceName.ForLog(vo.Nam));
            vo.Clip = null;
            vo.Data = null;
            DownEnd(-1, null);
            return;
        }
        if (Engine.EngineObject.IsAlive(vo.Clip))
        {
            DownEnd(0, null);
            return;
        }
        var path = SoundRecordMgr_Press.ClipPath + vo.Nam;
        byte[]? cached = null;
        try
        {
            if (File.Exists(path))
                cached = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            L.LogError("Ardent.BaiDuMgr_Save.UpdateDown.读缓存失败:" + VoiceName.ForLog(vo.Nam) + " " + ex.Message);
        }
        if (cached is not null)
        {
            DownEnd(-1, cached);
            return;
        }
        Fetch(vo.Nam);
    }

    /// <summary>A fetch ended: <paramref name="iEvent"/> 0 from the server, -1 from memory or the cache.</summary>
    private void DownEnd(int iEvent, byte[]? bytes)
    {
        var vo = _down;
        if (vo is null)
            return;
        if (bytes is not null)
        {
            vo.Data = BaiDuMgr_Wav.FromStoredBytes(bytes);
            // An answer too short to play is not kept, so a later request asks the server again.
            if (iEvent == 0 && vo.Data.Length >= SoundRecordMgr_Press.FrameMin)
                SaveByte(vo.Nam, bytes);
        }
        Downs.Remove(vo);
        _down = null;
        _state = 0;
        vo.RunEvent();
    }

    /// <summary>
    /// Writes a cache file named <paramref name="sNam"/>. A folder holding more than
    /// <see cref="SoundRecordMgr_Press.MaxSaveL"/> files is emptied first. Names that are not plain file names are refused.
    /// </summary>
    public void SaveByte(string sNam, byte[] bytes)
    {
        if (!VoiceName.IsPlainFileName(sNam))
        {
            L.LogError("Ardent.BaiDuMgr_Save.SaveByte:语音名无效,不缓存:" + VoiceName.ForLog(sNam));
            return;
        }
        var folder = SoundRecordMgr_Press.ClipPath;
        try
        {
            if (Directory.Exists(folder) && Directory.GetFiles(folder).Length > SoundRecordMgr_Press.MaxSaveL)
                Directory.Delete(folder, true);
            Directory.CreateDirectory(folder);
            File.WriteAllBytes(folder + sNam, bytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            L.LogError("Ardent.BaiDuMgr_Save.SaveByte.写缓存失败:" + VoiceName.ForLog(sNam) + " " + ex.Message);
        }
    }

    /// <summary>Drops the queue and any request; the queue is idle afterwards.</summary>
    public void Dispose()
    {
        Downs.Clear();
        _hasDown = false;
        DropFetch();
        _down = null;
        _state = 0;
    }

}
