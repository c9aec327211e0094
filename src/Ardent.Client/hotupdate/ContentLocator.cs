using Ardent.Client.Common;
using Ardent.Client;
using Ardent.Engine;

namespace Ardent.Client.HotUpdate;

/// <summary>
/// Where the current copy of a content file is: the persistent copy when one is stored, else the
/// shipped one (under its variant name when the package copy is a variant copy). Every reader of
/// content asks here, so the rule is written once.
/// </summary>
public static class ContentLocator
{
    /// <summary>The copy found: its file name, whether it is the persistent one, whether it carries the variant prefix.</summary>
    public readonly record struct Location(string FileName, bool Persistent, bool IsMaJia)
    {
        /// <summary>A plain file-system path.</summary>
        public string Path => Persistent ? PersistentPath(FileName) : ShippedPath(FileName);

        /// <summary>The URL-style address (the persistent or read-only data folder's address form).</summary>
        public string Address => Persistent
            ? AssetDataPath.PersistentDataPath + "/" + FileName
            : AssetDataPath.StreamingAssetsPath + FileName;

        /// <summary>Bytes to skip at the start of the file.</summary>
        public int Skip => IsMaJia ? AssetDataPath.KeyMaJia.Length : 0;
    }

    public static string PersistentPath(string name) => Application.PersistentFolder + "/" + name;

    public static string ShippedPath(string name) => AssetDataPath.SandPath + "/" + name;

    /// <summary>The current copy of <paramref name="logicalPath"/>.</summary>
    public static Location Locate(string logicalPath)
    {
        var name = ContentNames.FileName(logicalPath);
        if (File.Exists(PersistentPath(name)))
            return new Location(name, true, false);
        bool isMaJia = HotFixManager.GetInstance().IsMaJia(name);
        return new Location(isMaJia ? ContentNames.FileName(AssetDataPath.KeyMaJia + logicalPath) : name, false, isMaJia);
    }
}
