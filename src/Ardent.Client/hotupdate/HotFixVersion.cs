using System.Globalization;
using System.Text;
using Ardent.Client.Common;

namespace Ardent.Client.HotUpdate;

/// <summary>One entry of a version file: a content file with its checksum and size.</summary>
public sealed class HotFixFile
{
    public string Name = "";
    public string MD5 = "";
    public int Size;

    /// <summary>Must be present before the game starts.</summary>
    public bool Local;

    /// <summary>The package copy of this file is a variant copy.</summary>
    public bool IsMaJia;
}

/// <summary>The content of one resource version, as read from a version file.</summary>
public sealed class HotFixVersion
{
    public Dictionary<string, HotFixFile> ResFileByName = new(StringComparer.Ordinal);
    public int ResVersion;
    public bool IsResFull;

    /// <summary>The version file name: the logical path "Version".</summary>
    public const string VersionPath = "Version";

    /// <summary>
    /// Reads version file bytes. A damaged file stops the reading: the entries before the damage
    /// stay, the header reads as version 0 and not full, and the failure is logged, never thrown.
    /// <paramref name="anyMaJia"/> tells whether an entry read carries the variant mark.
    /// </summary>
    public static HotFixVersion Read(byte[]? hotBytes, out bool anyMaJia)
    {
        anyMaJia = false;
        var version = new HotFixVersion();
        if (hotBytes is null || hotBytes.Length == 0)
            return version;
        try
        {
            var lines = Encoding.UTF8.GetString(hotBytes).Split('\n');
            var header = lines[0].Split(',');
            version.ResVersion = ParseInt(header[0]);
            version.IsResFull = bool.Parse(header[1]);
            for (int i = 1; i < lines.Length; i++)
            {
                var line = lines[i];
                if (line.Length == 0)
                    continue;
                var fields = line.Split(',');
                var file = new HotFixFile
                {
                    Name = fields[0],
                    MD5 = fields[1],
                    Size = ParseInt(fields[2]),
                };
                if (fields.Length >= 4)
                    file.Local = bool.Parse(fields[3]);
                if (fields.Length >= 5)
                    file.IsMaJia = fields[4] == "1";
                if (file.IsMaJia)
                    anyMaJia = true;
                version.ResFileByName.TryAdd(file.Name, file);
            }
        }
        catch (Exception ex) when (ex is FormatException or OverflowException or IndexOutOfRangeException or ArgumentException)
        {
            version.ResVersion = 0;
            version.IsResFull = false;
            L.LogError("Oxd.HotFixManager.ReadHotFixVersion.版本文件被写坏:" + ex.Message);
        }
        return version;
    }

    private static int ParseInt(string text) => int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);

    /// <summary>The file name of a logical path: lower-case hex MD5 of the UTF-8 bytes of the lower-cased path.</summary>
    public static string FileName(string logicalPath) => Ardent.Engine.ContentNames.FileName(logicalPath);

    /// <summary>The name of a package variant copy: the key and the path hashed together.</summary>
    public static string VariantFileName(string logicalPath) => FileName(AssetDataPath.KeyMaJia + logicalPath);
}

/// <summary>
/// The two forms the client writes a version file in. The progress form is rewritten whole
/// after every downloaded file, so an interrupted update resumes; its header says "False".
/// </summary>
public static class HotFixVersionText
{
    /// <summary>Header of the progress form: the server's version, not complete yet.</summary>
    public static StringBuilder AppendHeader(StringBuilder sb, int resVersion) =>
        sb.Append(resVersion.ToString(CultureInfo.InvariantCulture)).Append(",False\n");

    /// <summary>A file kept from the previous list, with its variant mark when it has one.</summary>
    public static StringBuilder AppendKept(StringBuilder sb, HotFixFile file)
    {
        AppendBase(sb, file).Append(',').Append(file.Local ? "True" : "False");
        if (file.IsMaJia)
            sb.Append(",1");
        return sb.Append('\n');
    }

    /// <summary>A file downloaded by the launch-time worker (with its Local field) or the background worker (without).</summary>
    public static StringBuilder AppendDownloaded(StringBuilder sb, HotFixFile file, bool withLocal)
    {
        AppendBase(sb, file);
        if (withLocal)
            sb.Append(',').Append(file.Local ? "True" : "False");
        return sb.Append('\n');
    }

    private static StringBuilder AppendBase(StringBuilder sb, HotFixFile file) =>
        sb.Append(file.Name).Append(',').Append(file.MD5).Append(',').Append(file.Size.ToString(CultureInfo.InvariantCulture));

    /// <summary>Replaces the file with the whole progress text in UTF-8 (no byte order mark).</summary>
    public static void WriteProgress(string path, StringBuilder sb) =>
        File.WriteAllBytes(path, Encoding.UTF8.GetBytes(sb.ToString()));

    /// <summary>The final form: the server's version file bytes, unchanged.</summary>
    public static void WriteFinal(string path, byte[] serverBytes) => File.WriteAllBytes(path, serverBytes);

    /// <summary>The size text shown to the user.</summary>
    public static string SizeString(double size)
    {
        var inv = CultureInfo.InvariantCulture;
        if (size <= 0)
            return "0B";
        if (size < 1024)
            return size.ToString("G15", inv) + "B";
        if (size < 1048576)
            return Scaled(size, 1f / 1024f).ToString("G15", inv) + "KB";
        if (size < 1073741824)
            return Scaled(size, 1f / 1048576f).ToString("G15", inv) + "MB";
        return (size / 1073741824d).ToString("#0.00", inv) + "GB";

        static double Scaled(double s, float factor) => Math.Round((double)((float)s * factor), 2, MidpointRounding.ToEven);
    }
}
