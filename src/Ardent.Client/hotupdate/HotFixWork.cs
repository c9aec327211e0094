using System.Globalization;
using System.Text;
using Ardent.Engine;
using Ardent.Client.Common;
using Ardent.Client.Sdk;
using Ardent.Client.Web;

namespace Ardent.Client.HotUpdate;

/// <summary>
/// The launch-time worker: asks the user to confirm the download size, then downloads the files
/// needed before the game starts one after another, storing each file and the version file in
/// progress form, while the launcher window shows progress. A failed download asks whether to
/// retry; a file that cannot be stored ends in the full-disk prompt.
/// </summary>
public sealed class HotFixWork
{
    private readonly StringBuilder _stringBuilder;
    private readonly string _localVersionPath;
    private readonly List<HotFixFile> _hotFixFileList;
    private readonly HotFixCompletes? _completesFunc;
    private HotFixFile? _hotFixFile;
    private double _size;
    private readonly string _totalSize;
    private readonly double _totalSizeNum;
    private float _lastSendTimer;
    private double _lastDownSize;

    public HotFixWork(string versionFileName, StringBuilder stringBuilder, List<HotFixFile> files, HotFixCompletes? completes)
    {
        _stringBuilder = stringBuilder;
        _hotFixFileList = new List<HotFixFile>(files);
        _completesFunc = completes;
        _localVersionPath = Application.PersistentFolder + "/" + versionFileName;
        foreach (var f in _hotFixFileList)
            _totalSizeNum += f.Size;
        _totalSize = HotFixManager.GetSizeString(_totalSizeNum);
        HotFixWindow.ShowTipsTwoKey(L.Language(12, _totalSize), OnConfirm, false);
    }

    private void OnConfirm(bool yes)
    {
        if (!yes)
        {
            Quit();
            return;
        }
        HotFixWindow.SetSliderShow(true);
        Step();
    }

    private void Step()
    {
        HotFixWindow.ShowBubbleTips(L.Language(13) + HotFixManager.GetSizeString(_size) + "/" + _totalSize, false);
        HotFixWindow.SetSliderValue(_totalSizeNum > 0 ? (float)(_size / _totalSizeNum) : 1f);
        if (_hotFixFileList.Count == 0)
        {
            HotFixWindow.SetSliderShow(false);
            _completesFunc?.Invoke();
            return;
        }
        _hotFixFile = _hotFixFileList[0];
        var loader = new HotFixDownLoader(_hotFixFile.Name);
        loader.SetHttpWebVersion(_hotFixFile.MD5);
        loader.Load(HotFixPathStatus.HttpWebReques, OnLoaded);
    }

    private void OnLoaded(HotFixEvent evt, byte[]? bytes)
    {
        var file = _hotFixFile!;
        // These files include the scripts the client runs: bytes that are not what the version
        // file lists are never stored, and count as a failed download.
        if (evt == HotFixEvent.Complete && bytes is not null && !HotFixNames.MatchesChecksum(bytes, file.MD5))
        {
            L.LogError("Ardent.HotFixWork.OnLoaded:" + file.Name + " does not match its checksum " + HotFixNames.Printable(file.MD5));
            evt = HotFixEvent.Error;
        }
        if (evt != HotFixEvent.Complete || bytes is null)
        {
            HotFixWindow.ShowTipsTwoKey(L.Language(14), yes =>
            {
                if (yes) Step();
                else Quit();
            }, false);
            return;
        }
        try
        {
            HotFixStore.WriteWhole(Application.PersistentFolder + "/" + file.Name, bytes);
            HotFixVersionText.AppendDownloaded(_stringBuilder, file, withLocal: true);
            HotFixStore.WriteWhole(_localVersionPath, Encoding.UTF8.GetBytes(_stringBuilder.ToString()), durable: false);
            SendProgress();
            _size += file.Size;
            _hotFixFileList.RemoveAt(0);
        }
        catch (Exception ex)
        {
            L.LogError("Ardent.HotFixWork.OnLoaded:" + ex.Message);
            HotFixWindow.ShowTipsOneKey(L.Language(8), _ => Quit(), false);
            return;
        }
        Step();
    }

    private void SendProgress()
    {
        float now = (float)Time.GameTime;
        if (!(now > _lastSendTimer + 1))
            return;
        var kb = Math.Floor((float)(_size - _lastDownSize) * (1f / 1024f));
        _lastSendTimer = now;
        _lastDownSize = _size;
        var inv = CultureInfo.InvariantCulture;
        SDKManager.GetInstance().QsdkApi.AfSdk_Event("SendDown," + _totalSizeNum.ToString(inv) + "," + _size.ToString(inv) + "," +
            kb.ToString(inv) + ",TotalResource," + ServerConfig.ResVersion.ToString(inv) + ",");
    }

    private static void Quit() => SDKManager.GetInstance().QsdkApi.QuitNow();
}

/// <summary>Writes files whole without ever leaving a half-written file under the final name.</summary>
public static class HotFixStore
{
    /// <summary>
    /// Writes beside the target and renames over it, so a full disk or a killed process leaves
    /// either the old file or the new one. Throws on failure, after removing the partial copy.
    /// <paramref name="durable"/> also forces the bytes to the disk first, which content needs
    /// (nothing re-checks a stored file) and the progress record does not (losing it only means
    /// fetching files again).
    /// </summary>
    public static void WriteWhole(string path, byte[] bytes, bool durable = true)
    {
        var temp = path + ".part";
        try
        {
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: durable);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }
}
