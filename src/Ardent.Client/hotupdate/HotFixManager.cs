using System.Collections;
using System.Text;
using Ardent.Client.HotUpdate;
using Ardent.Engine;
using Ardent.Client.Common;
using Ardent.Client.Sdk;
using Ardent.Client.Web;

namespace Ardent.Client.HotUpdate;

/// <summary>
/// The update flow: at start, checks that the client is still allowed, compares the persistent,
/// package and server version files, downloads before launch what must be present, leaves the
/// rest to the background worker, writes the final version file and starts the script host.
/// </summary>
public sealed partial class HotFixManager
{
    private string _versionFileName = "";
    private string _versionMaJia = "";
    private HotFixVersion? _localVersion;
    private HotFixVersion? _inSideVersion;
    private HotFixVersion? _httpWebVersion;
    private bool _hasUp;
    private byte[]? _hotBytes;

    /// <summary>The launch-time worker while one runs.</summary>
    private HotFixWork? _hotFixWork;

    /// <summary>The launch-time worker while one runs (tests).</summary>
    internal HotFixWork? HotFixWorkForTests => _hotFixWork;

    /// <summary>Starts the script host; a test replaces it to watch the launch.</summary>
    internal static Action LaunchScripts { get => ClientWiring.Current.LaunchScripts; set => ClientWiring.Current.LaunchScripts = value; }

    private static string PersistentFolder => Application.PersistentFolder;

    // --- forwarding to the background worker ---

    public void LuaPlayAndDownEvent(EventUtils.EventWithInt? evt) => _hotFixPlayAndDown?.LuaPlayAndDownEvent(evt);

    public void StartPlayAndDown(int level) => _hotFixPlayAndDown?.StartPlayAndDown(level);

    public int GetHotFixPlayAndDowneSumCount() => _hotFixPlayAndDown?.GetHotFixPlayAndDowneSumCount() ?? 0;

    public int GetHotFixPlayAndDownLeftCount() => _hotFixPlayAndDown?.GetHotFixPlayAndDownLeftCount() ?? 0;

    public double HoxFixSize() => _hotFixPlayAndDown?.Size() ?? 0;

    public double HoxFixTotalSize() => _hotFixPlayAndDown?.TotalSize() ?? 0;

    public bool IsHoxFixPlayAndDown() => _hotFixPlayAndDown?.IsPlayAndDown() ?? false;

    // --- start ---

    protected override void OnStart()
    {
        if (!AssetDataPath.IsHotFix)
        {
            Launch();
            return;
        }
        L.Log("Check HitFix!");
        HotFixWindow.ShowBubbleTips(L.Language(3), false);
        _versionFileName = HotFixVersion.FileName(HotFixVersion.VersionPath);
        _versionMaJia = HotFixVersion.FileName(AssetDataPath.KeyMaJia + HotFixVersion.VersionPath);
        ClientCheck();
    }

    private void ClientCheck()
    {
        if (AssetDataPath.ClientVersion < ServerConfig.ClientVersion)
        {
            if (!AssetDataPath.HotFixPlayAndDown)
                DeleteTopLevelFiles();
            HotFixWindow.ShowTipsOneKey(L.Language(5), _ =>
            {
                SDKManager.OpenPage(ServerConfig.Client);
                SDKManager.GetInstance().QsdkApi.QuitNow();
            }, false);
            return;
        }
        // A start after a kill: what the progress journal holds beyond its durable mark is checked first.
        ProgressJournal.Recover(PersistentFolder, _versionFileName);
        var local = new HotFixDownLoader(_versionFileName) { PathMj = _versionMaJia };
        local.Load(HotFixPathStatus.LocalReques, OnLocalVersion);
    }

    private void OnLocalVersion(HotFixEvent evt, byte[]? bytes)
    {
        if (evt != HotFixEvent.Complete)
        {
            HotFixWindow.ShowTipsOneKey(L.Language(7) + "!", _ => SDKManager.GetInstance().QsdkApi.QuitNow(), false);
            return;
        }
        _localVersion = ReadHotFixVersion(bytes);
        _hasUp = File.Exists(PersistentFolder + "/" + _versionFileName);
        if (!_hasUp)
        {
            BaseChoice();
            return;
        }
        var inside = new HotFixDownLoader(_versionMaJia);
        inside.Load(HotFixPathStatus.InSideReques, OnInSideVersion);
    }

    private void OnInSideVersion(HotFixEvent evt, byte[]? bytes)
    {
        if (evt != HotFixEvent.Complete)
        {
            HotFixWindow.ShowTipsOneKey(L.Language(7), _ => SDKManager.GetInstance().QsdkApi.QuitNow(), false);
            return;
        }
        _inSideVersion = ReadHotFixVersion(bytes);
        BaseChoice();
    }

    private HotFixVersion _base = new();

    private void BaseChoice()
    {
        var local = _localVersion ?? new HotFixVersion();
        if (_hasUp && _inSideVersion is not null && local.ResVersion < _inSideVersion.ResVersion)
        {
            // The application was updated: the package is newer than what was downloaded for it.
            foreach (var name in local.ResFileByName.Keys)
                DeletePersistent(name);
            DeletePersistent(_versionFileName);
            _base = _inSideVersion;
        }
        else
        {
            _base = local;
        }
        if (_base.IsResFull && _base.ResVersion == ServerConfig.ResVersion)
        {
            if (_isMaJiaLeft)
                foreach (var f in _base.ResFileByName.Values)
                    if (f.IsMaJia)
                        ListMaJia.Add(f.Name);
            Launch();
            return;
        }
        Log.Info("Oxd.HotFixManager.OnCompareLocal:" + AssetDataPath.PersistentDataPath);
        var server = new HotFixDownLoader(_versionFileName);
        server.SetHttpWebVersion(ServerConfig.ResVersion.ToString(System.Globalization.CultureInfo.InvariantCulture));
        server.Load(HotFixPathStatus.HttpWebReques, OnServerVersion);
    }

    private void OnServerVersion(HotFixEvent evt, byte[]? bytes)
    {
        if (evt != HotFixEvent.Complete || bytes is null)
        {
            ServerFetchFailed();
            return;
        }
        var key = HotUpdateSettings.Current.VersionPublicKey;
        if (key.Length == 0)
        {
            Compare(bytes);
            return;
        }
        StartOperation(CheckSignature(bytes, key));
    }

    // The version file decides which scripts the client downloads and runs: when a key is set,
    // nothing it lists is fetched unless its signature is valid.
    private IEnumerator CheckSignature(byte[] bytes, string publicKey)
    {
        var url = ServerConfig.Resource + "/" + _versionFileName + "_" +
            ServerConfig.ResVersion.ToString(System.Globalization.CultureInfo.InvariantCulture) + ContentSignature.Extension;
        var web = new PostWebRequest();
        yield return web.Get(url, 0);
        if (!string.IsNullOrEmpty(web.error) || web.text is null)
        {
            Log.Info("HttpWebReques:" + url + ">" + web.error);
            ServerFetchFailed();
            yield break;
        }
        if (!ContentSignature.Verify(bytes, web.text, publicKey))
        {
            L.LogError("Ardent.HotFixManager.CheckSignature:the server's version file does not carry a valid signature");
            ServerFetchFailed();
            yield break;
        }
        Compare(bytes);
    }

    private void ServerFetchFailed() =>
        HotFixWindow.ShowTipsOneKey(L.Language(6), _ => BaseChoice(), false);

    private void Compare(byte[] bytes)
    {
        // A version file that does not parse whole is a failed fetch: nothing it lists is fetched
        // and it is never saved.
        var problem = ServerVersionCheck.Problem(bytes, ServerConfig.ResVersion);
        if (problem is not null)
        {
            L.LogError("Ardent.HotFixManager.OnServerVersion:the server's version file is damaged: " + problem);
            ServerFetchFailed();
            return;
        }
        _hotBytes = bytes;
        _httpWebVersion = ReadHotFixVersion(bytes);
        var server = _httpWebVersion.ResFileByName;
        var kept = new List<HotFixFile>();
        var keptNames = new HashSet<string>(StringComparer.Ordinal);
        foreach (var f in _base.ResFileByName.Values)
        {
            if (server.TryGetValue(f.Name, out var s) && s.MD5 == f.MD5)
            {
                kept.Add(f);
                keptNames.Add(f.Name);
                if (f.IsMaJia)
                    ListMaJia.Add(f.Name);
            }
            else
            {
                DeletePersistent(f.Name);
            }
        }
        var launchList = new List<HotFixFile>();
        var backgroundList = new List<HotFixFile>();
        foreach (var s in server.Values)
        {
            if (keptNames.Contains(s.Name))
                continue;
            if (!AssetDataPath.HotFixPlayAndDown || s.Local)
                launchList.Add(s);
            else
                backgroundList.Add(s);
        }
        var progress = new StringBuilder();
        HotFixVersionText.AppendHeader(progress, _httpWebVersion.ResVersion);
        foreach (var f in kept)
            HotFixVersionText.AppendKept(progress, f);

        if (launchList.Count == 0)
        {
            AfterLaunchList(progress, backgroundList);
            Launch();
            return;
        }
        Log.Info("Start HitFix!");
        _hotFixWork = new HotFixWork(_versionFileName, progress, launchList, () =>
        {
            _hotFixWork = null;
            Log.Info("End HitFix!");
            AfterLaunchList(progress, backgroundList);
            Launch();
        });
    }

    private void AfterLaunchList(StringBuilder progress, List<HotFixFile> backgroundList)
    {
        if (backgroundList.Count == 0)
        {
            SaveNewVersion();
            return;
        }
        Log.Info("Start HotFixPlayAndDown!");
        _hotFixPlayAndDown = new HotFixPlayAndDown(_versionFileName, progress, backgroundList, () =>
        {
            SaveNewVersion();
            Log.Info("End HotFixPlayAndDown!");
        });
    }

    internal void SaveNewVersion()
    {
        if (!_isMaJiaLeft && _hotBytes is not null)
        {
            try
            {
                HotFixStore.WriteWhole(PersistentFolder + "/" + _versionFileName, _hotBytes);
                ProgressJournal.Finish(PersistentFolder + "/" + _versionFileName);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // The progress form stays in place; the next start compares with the server again.
                L.LogError("Ardent.HotFixManager.SaveNewVersion:" + ex.Message);
            }
        }
        _hotFixPlayAndDown = null;
        _hotBytes = null;
    }

    private ContentVerifier? _verifier;

    private void Launch()
    {
        // The record the stored content must match: the server's when it was fetched, else the base.
        var current = _httpWebVersion ?? _base;
        _record = current;
        _localVersion = null;
        _httpWebVersion = null;
        _inSideVersion = null;
        if (AssetDataPath.IsHotFix && _verifier is null)
        {
            // Before anything runs: the script bundles and the must-have files, repaired when damaged.
            _verifier = new ContentVerifier(current, name => ListMaJia.Contains(name));
            var fetch = _verifier.Check(_verifier.StartFiles());
            if (fetch.Count > 0)
            {
                _hotFixWork = new HotFixWork(_verifier, fetch, () =>
                {
                    _hotFixWork = null;
                    LaunchChecked();
                });
                return;
            }
            if (_verifier.Repairs > 0)
                _verifier.Report();
        }
        LaunchChecked();
    }

    private void LaunchChecked()
    {
        HotFixWindow.ShowBubbleTips(L.Language(4), false);
        LaunchScripts();
        if (_verifier is { } v)
            StartOperation(v.CheckInBackground(v.BackgroundFiles().ToList(), HotUpdateSettings.Current.VerifyBytesPerFrame, RepairInBackground));
    }

    // A stored file found damaged while playing: fetched again by the background download, which
    // the bundle loader then waits for as for any file not downloaded yet.
    private void RepairInBackground(HotFixFile file, string what)
    {
        var worker = _hotFixPlayAndDown;
        // A copy of a file still waiting for the background download is an old one: gone now, and fetched anyway.
        if (worker is not null && worker.IsHotFixFile(file.Name))
            return;
        if (worker is null || worker.IsComplete())
        {
            worker = new HotFixPlayAndDown(_versionFileName, new StringBuilder(), [], null) { Records = false };
            _hotFixPlayAndDown = worker;
            worker.AddRepair(file);
            worker.StartPlayAndDown(2);
        }
        else
        {
            worker.AddRepair(file);
        }
        _repairing[file.Name] = what;
        worker.StoredHook ??= stored =>
        {
            if (!_repairing.Remove(stored.Name, out var wrong))
                return;
            _verifier!.Repaired(stored, wrong, "fetched again by the background download");
            _verifier.Report();
        };
    }

    // Files fetched again while playing, with what was wrong with them.
    private readonly Dictionary<string, string> _repairing = new(StringComparer.Ordinal);

    private void DeletePersistent(string name)
    {
        if (!HotFixNames.IsPlainName(name))
        {
            L.LogError("Ardent.HotFixManager.Delete:refused a file name that is not a plain hashed name: " + HotFixNames.Printable(name));
            return;
        }
        var path = PersistentFolder + "/" + name;
        try
        {
            if (File.Exists(path))
                File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            L.LogError("Ardent.HotFixManager.Delete:" + name + ">" + ex.Message);
        }
    }

    private static void DeleteTopLevelFiles()
    {
        if (!Directory.Exists(PersistentFolder))
            return;
        foreach (var file in Directory.GetFiles(PersistentFolder))
        {
            try { File.Delete(file); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                L.LogError("Ardent.HotFixManager.ClientCheck:" + ex.Message);
            }
        }
    }
}
