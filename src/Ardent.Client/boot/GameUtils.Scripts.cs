using System.Collections;
using Ardent.Engine;
using Ardent.Engine.Net;
using Ardent.Client.Bundles;
using Ardent.Client.Common;
using Ardent.Client.HotUpdate;
using Ardent.Client.Web;

namespace Ardent.Client.Boot;

/// <summary>The script sources: the two scrambled script bundles, or loose files in development.</summary>
public static partial class GameUtils
{
    private const string ConfigBundlePath = "script/config.bytes";
    private const string CodeBundlePath = "script/lua.bytes";
    private const string ConfigFolder = "Assets/Script/Config/";
    private const string CodeFolder = "Assets/Script/Lua/";

    // The script sources of the current runtime.
    internal sealed class Sources
    {
        public AssetBundle? ConfigBundle, CodeBundle;
        public List<string> ConfigFileName = new(), CodeFileName = new();
        public bool HaveBundle;
    }

    private static Sources S => ClientServices.Get<Sources>();

    /// <summary>Bundle of the configuration tables, while open.</summary>
    public static AssetBundle? ConfigBundle { get => S.ConfigBundle; set => S.ConfigBundle = value; }

    /// <summary>Bundle of the Lua scripts, while open.</summary>
    public static AssetBundle? CodeBundle { get => S.CodeBundle; set => S.CodeBundle = value; }

    /// <summary>Loose configuration files, when the tables are read as files.</summary>
    public static List<string> ConfigFileName { get => S.ConfigFileName; set => S.ConfigFileName = value; }

    /// <summary>Loose Lua files, when the scripts are read as files.</summary>
    public static List<string> CodeFileName { get => S.CodeFileName; set => S.CodeFileName = value; }

    /// <summary>Script sources are available; while false the loader serves nothing.</summary>
    public static bool HaveBundle { get => S.HaveBundle; set => S.HaveBundle = value; }

    /// <summary>Loads the script sources; an operation that waits across frames.</summary>
    public static IEnumerator LoadABBytes()
    {
        HaveBundle = true;
        if (ProjectSetting.Debugging)
        {
            ConfigFileName = LooseFiles(ConfigFolder);
            var address = Ardent.Engine.Application.DataFolder + "1/" + ABDLManager.GetStringByMd5(CodeBundlePath);
            var fetch = new PostWebRequest();
            yield return fetch.Get(address, 1);
            if (!string.IsNullOrEmpty(fetch.error))
                L.LogError("LoadABBytes:" + address + ">" + fetch.error);
            CodeBundle = AssetBundle.LoadFromMemory(ABDecryption(fetch.data!, false));
            yield break;
        }
        if (!AssetDataPath.IsScriptBundle)
        {
            ConfigFileName = LooseFiles(ConfigFolder);
            CodeFileName = LooseFiles(CodeFolder);
            yield break;
        }

        var request = new PostWebRequest();
        var configAddress = GetWWWFullPathByMd5(ConfigBundlePath, out bool configMaJia);
        yield return request.Get(configAddress, 1);
        if (!string.IsNullOrEmpty(request.error))
            L.LogError("LoadABBytes:" + configAddress + ">" + request.error);
        ConfigBundle = AssetBundle.LoadFromMemory(ABDecryption(request.data!, configMaJia));
        yield return Wait.EndOfFrame;

        var codeAddress = GetWWWFullPathByMd5(CodeBundlePath, out bool codeMaJia);
        yield return request.Get(codeAddress, 1);
        if (!string.IsNullOrEmpty(request.error))
            L.LogError("LoadABBytes:" + codeAddress + ">" + request.error);
        CodeBundle = AssetBundle.LoadFromMemory(ABDecryption(request.data!, codeMaJia));
        yield return Wait.EndOfFrame;
    }

    /// <summary>Closes both script bundles with everything loaded from them and forgets the loose files.</summary>
    public static void UnLoadABBytes()
    {
        ConfigBundle?.Unload(true);
        CodeBundle?.Unload(true);
        ConfigBundle = null;
        CodeBundle = null;
        ConfigFileName.Clear();
        CodeFileName.Clear();
        HaveBundle = false;
    }

    /// <summary>
    /// The bytes of the module <paramref name="path"/> ("UI/Main") or of a table ("Config/Item");
    /// null while no sources are loaded. A missing module or table throws.
    /// </summary>
    public static byte[]? ReadAllBytesByBundle(string path)
    {
        if (!HaveBundle)
            return null;
        string name;
        AssetBundle? bundle;
        List<string> list;
        if (path.StartsWith("Config/", StringComparison.Ordinal))
        {
            name = "Assets/Script/" + path + ".bytes";
            bundle = ConfigBundle;
            list = ConfigFileName;
        }
        else
        {
            name = CodeFolder + path + ".bytes";
            bundle = CodeBundle;
            list = CodeFileName;
        }
        if (bundle is not null && bundle.IsLoaded)
        {
            return bundle.LoadAsset(name) is TextAsset text
                ? text.Bytes
                : throw new FileNotFoundException("NotFind: " + name, name);
        }
        if (list.Contains(name))
            return File.ReadAllBytes(name);
        throw new FileNotFoundException("NotFind: " + name, name);
    }

    /// <summary>The address of the current copy of a content file: the persistent copy, else the package's (variant name in a variant build).</summary>
    public static string GetWWWFullPathByMd5(string path, out bool isMaJia)
    {
        var location = Ardent.Client.HotUpdate.ContentLocator.Locate(path);
        isMaJia = location.IsMaJia;
        return location.Address;
    }

    // Every "*.bytes" under the folder and its subfolders, with "/" separators; none when it is absent.
    private static List<string> LooseFiles(string folder)
    {
        if (!Directory.Exists(folder))
            return new List<string>();
        var files = Directory.GetFiles(folder, "*.bytes", SearchOption.AllDirectories);
        Array.Sort(files, StringComparer.Ordinal);
        return files.Select(f => f.Replace('\\', '/')).ToList();
    }
}
