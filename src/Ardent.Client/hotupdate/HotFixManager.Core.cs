using Ardent.Engine;
using Ardent.Client.Common;

namespace Ardent.Client.HotUpdate;

/// <summary>
/// The update controller on the persistent scene object "HitFixManager". This part holds what
/// the bundle code asks of it: the single instance, the variant-copy question, the version file
/// reader, the size text and the questions forwarded to the background download.
/// </summary>
public sealed partial class HotFixManager : Behaviour
{
    /// <summary>The background worker while one exists.</summary>
    internal HotFixPlayAndDown? _hotFixPlayAndDown;

    /// <summary>Names of files whose package copy is a variant copy still in use.</summary>
    public List<string> ListMaJia = new();

    /// <summary>Some version file read so far carried a variant mark.</summary>
    internal bool _isMaJiaLeft;

    /// <summary>An unattended update gave up on a file; the run should end with a failed exit.</summary>
    public bool UpdateFailed { get; internal set; }

    /// <summary>Whether the controller of the running client gave up on an update (false when there is none).</summary>
    public static bool UpdateFailedInCurrent => EngineRuntime.CurrentOrNull is not null && ClientServices.Find<HotFixManager>() is { IsDestroyed: false } m && m.UpdateFailed;

    public HotFixManager()
    {
        ClientServices.Set(this);
    }

    public static HotFixManager GetInstance()
    {
        var instance = ClientServices.Find<HotFixManager>();
        if (instance is not null && !instance.IsDestroyed)
            return instance;
        var go = new SceneObject("HitFixManager");
        SceneObject.KeepAcrossScenes(go);
        return go.AddComponent<HotFixManager>();
    }

    /// <summary>Whether the package copy of the file <paramref name="sMd5"/> is a variant copy.</summary>
    public bool IsMaJia(string sMd5) =>
        AssetDataPath.KeyMaJia.Length > 0 && (ListMaJia.Contains(sMd5) || !AssetDataPath.IsHotFix);

    internal HotFixVersion ReadHotFixVersion(byte[]? hotBytes)
    {
        var version = HotFixVersion.Read(hotBytes, out bool anyMaJia);
        if (anyMaJia)
            _isMaJiaLeft = true;
        return version;
    }

    /// <summary>The size text shown to the user ("0B", "1.5KB", "1.50GB").</summary>
    public static string GetSizeString(double size) => HotFixVersionText.SizeString(size);

    /// <summary>Whether the file is still waiting for the background download.</summary>
    public bool IsHotFixFile(string path) => _hotFixPlayAndDown?.IsHotFixFile(path) ?? false;

    /// <summary>Asks the background download for a file now; without a worker nothing happens.</summary>
    public void LoadHoxFixFile(string name, HotFixDownLoaderEvent evt) => _hotFixPlayAndDown?.LoadHoxFixFile(name, evt);

    /// <summary>Moves a file ahead in the background download.</summary>
    public void SequenceHoxFixFile(string name) => _hotFixPlayAndDown?.SequenceHoxFixFile(name);

    public bool IsHoxFixComplete() => _hotFixPlayAndDown?.IsComplete() ?? true;
}
