using System.Globalization;
using System.Text;
using Ardent.Client.HotUpdate;
using Ardent.Engine;
using Ardent.Client.Common;
using Ardent.Client.Sdk;
using Ardent.Client.Web;

namespace Ardent.Client.HotUpdate;

/// <summary>
/// The launch-time worker: asks the user to confirm the download size, then downloads the files
/// needed before the game starts through the update pipeline, several at a time, recording each
/// stored file in the progress journal, while the launcher window shows progress. Failed
/// downloads ask, once the files in flight have finished, whether to retry them; a file that
/// cannot be stored ends in the full-disk prompt. When the prompts answer themselves (an
/// unattended run) a file is tried a bounded number of times, then the run ends with the failure
/// message and a failed exit.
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

    private UpdatePipeline? _pipeline;
    private ProgressJournal? _journal;
    private readonly List<HotFixFile> _failed = new();
    private readonly Dictionary<string, int> _attempts = new(StringComparer.Ordinal);
    private bool _diskFailed;
    private string? _diskDetail;
    private bool _done;

    // Repairs at start: no size question, no progress record; each stored file is a logged repair.
    private readonly ContentVerifier? _repair;
    private readonly Dictionary<string, string>? _repairWhat;

    /// <summary>Tests: stop as a killed process would once this many files are stored (-1: never).</summary>
    internal int KillAfter = -1;

    /// <summary>Tests: force the journal's batch to the disk before the simulated kill.</summary>
    internal bool ForceBeforeKill;

    internal bool Killed { get; private set; }

    internal int Stored { get; private set; }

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

    /// <summary>Fetches damaged or missing files again at start, with the launcher's progress, before anything runs.</summary>
    internal HotFixWork(ContentVerifier repair, List<(HotFixFile File, string What)> files, HotFixCompletes completes)
    {
        _repair = repair;
        _repairWhat = files.ToDictionary(f => f.File.Name, f => f.What, StringComparer.Ordinal);
        _stringBuilder = new StringBuilder();
        _hotFixFileList = files.Select(f => f.File).ToList();
        _completesFunc = completes;
        _localVersionPath = "";
        foreach (var f in _hotFixFileList)
            _totalSizeNum += f.Size;
        _totalSize = HotFixManager.GetSizeString(_totalSizeNum);
        OnConfirm(true);
    }

    private void OnConfirm(bool yes)
    {
        if (!yes)
        {
            Quit();
            return;
        }
        HotFixWindow.SetSliderShow(true);
        ShowProgress();
        var settings = HotUpdateSettings.Current;
        _pipeline = new UpdatePipeline(Application.PersistentFolder, settings.DownloadsInFlight, keepBytes: false, OnStored)
        {
            EveryFrame = () => _journal?.Tick(),
        };
        Submit(_hotFixFileList);
        if (KillAfter == 0)
            Kill();
    }

    private void Submit(List<HotFixFile> files)
    {
        if (files.Count == 0)
        {
            Finish();
            return;
        }
        foreach (var f in files)
        {
            _attempts[f.Name] = _attempts.GetValueOrDefault(f.Name) + 1;
            _pipeline!.Submit(f);
        }
    }

    private void ShowProgress()
    {
        HotFixWindow.ShowBubbleTips(L.Language(13) + HotFixManager.GetSizeString(_size) + "/" + _totalSize, false);
        HotFixWindow.SetSliderValue(_totalSizeNum > 0 ? (float)(_size / _totalSizeNum) : 1f);
    }

    private void OnStored(StoreResult result)
    {
        if (Killed || _done)
            return;
        var file = result.File;
        _hotFixFile = file;
        switch (result.Outcome)
        {
            case StoreOutcome.Stored:
                if (_repair is not null)
                {
                    _repair.Repaired(file, _repairWhat![file.Name], "fetched again");
                    _size += file.Size;
                    _hotFixFileList.Remove(file);
                    Stored++;
                    ShowProgress();
                    break;
                }
                try
                {
                    _journal ??= new ProgressJournal(_localVersionPath, _stringBuilder);
                    _journal.Append(file, withLocal: true, Application.PersistentFolder + "/" + file.Name);
                    SendProgress();
                    _size += file.Size;
                    _hotFixFileList.Remove(file);
                    Stored++;
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    L.LogError("Ardent.HotFixWork.OnLoaded:" + ex.Message);
                    _diskFailed = true;
                    _diskDetail ??= _localVersionPath + ": " + ex.Message;
                }
                ShowProgress();
                if (Stored == KillAfter)
                {
                    Kill();
                    return;
                }
                break;
            case StoreOutcome.WriteFailed:
                L.LogError("Ardent.HotFixWork.OnLoaded:" + result.Detail);
                _diskFailed = true;
                _diskDetail ??= file.Name + ": " + result.Detail;
                break;
            default:
                if (result.Outcome == StoreOutcome.Mismatch)
                    L.LogError("Ardent.HotFixWork.OnLoaded:" + file.Name + " does not match its checksum " + HotFixNames.Printable(file.MD5));
                _failed.Add(file);
                break;
        }
        if (_pipeline!.Outstanding > 0)
            return;
        // Everything in flight has finished: decide what comes next.
        if (_diskFailed)
        {
            CloseJournal();
            // Unattended, the prompt would answer itself and the run end as if it had succeeded.
            if (AssetDataPath.IsHotfixNow || HotUpdateSettings.Current.Unattended)
                DiskFull.Report(EngineRuntime.Current, _diskDetail ?? "the update's files");
            HotFixWindow.ShowTipsOneKey(L.Language(8), _ => Quit(), false);
            return;
        }
        if (_failed.Count == 0)
        {
            Finish();
            return;
        }
        var retry = _failed.ToList();
        _failed.Clear();
        // The user may take a while to answer, or quit: what is stored is made durable first.
        try { _journal?.Flush(); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            L.LogError("Ardent.HotFixWork:" + ex.Message);
        }
        bool unattended = AssetDataPath.IsHotfixNow || HotUpdateSettings.Current.Unattended;
        if (unattended && retry.Any(f => _attempts.GetValueOrDefault(f.Name) > HotUpdateSettings.Current.UnattendedRetries))
        {
            GiveUp(retry);
            return;
        }
        HotFixWindow.ShowTipsTwoKey(L.Language(14), yes =>
        {
            if (yes) Submit(retry);
            else
            {
                CloseJournal();
                Quit();
            }
        }, false);
    }

    private void GiveUp(List<HotFixFile> failed)
    {
        var first = failed[0];
        var reason = first.Name + " could not be downloaded after " + _attempts.GetValueOrDefault(first.Name) +
            " attempts; " + failed.Count + " files are missing; the update ends";
        L.LogError("Ardent.HotFixWork:" + reason);
        RunOutcome.GiveUp("the update: " + reason);
        CloseJournal();
        _pipeline?.Dispose();
        HotFixManager.GetInstance().UpdateFailed = true;
        HotFixWindow.ShowTipsOneKey(L.Language(14), _ => Quit(), false);
        Quit();
    }

    private void Finish()
    {
        if (_done)
            return;
        _done = true;
        CloseJournal();
        _pipeline?.Dispose();
        ShowProgress();
        HotFixWindow.SetSliderShow(false);
        _repair?.Report();
        _completesFunc?.Invoke();
    }

    private void CloseJournal()
    {
        try { _journal?.Dispose(); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            L.LogError("Ardent.HotFixWork:" + ex.Message);
        }
        _journal = null;
    }

    // The process ends here as far as the files are concerned: nothing more is stored or forced.
    private void Kill()
    {
        Killed = true;
        if (ForceBeforeKill)
            _journal?.Flush();
        _journal?.Abandon();
        _pipeline?.Dispose();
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
