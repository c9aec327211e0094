using Ardent.Engine;
using Ardent.Engine.Audio;
using Ardent.Client.Common;
using OperatingSystem = Ardent.Client.Common.OperatingSystem;

namespace Ardent.Client.Voice;

/// <summary>Recording constants and the playback clips kept alive.</summary>
public class SoundRecordMgr_Press
{
    /// <summary>Recording and playback rate (Hz); recordings have one channel.</summary>
    public static readonly int Sound_Hz = 22050;

    /// <summary>Longest recording in seconds; it stops by itself after this.</summary>
    public static readonly int SecondMax = 20;

    /// <summary>Length of the microphone buffer requested, in seconds.</summary>
    public static readonly int RecordT = SecondMax + 3;

    /// <summary>Playback clips kept alive at once.</summary>
    public static readonly int MaxClipL = 1;

    /// <summary>More cache files than this and the cache is emptied at the next write.</summary>
    public static readonly int MaxSaveL = 100;

    /// <summary>Fewest samples of a usable message (half a second).</summary>
    public static readonly int FrameMin = Sound_Hz / 2;

    /// <summary>Channels of a playback clip on platforms other than Windows.</summary>
    public static readonly int Road = 4;


    /// <summary>The voice cache folder: the persistent folder followed by "/SoundRecord/".</summary>
    public static string ClipPath => ClientServices.Get<Folder>().Path ??= Application.PersistentFolder.TrimEnd('/', '\\') + "/SoundRecord/";

    // The recordings folder of the current runtime, formed once.
    internal sealed class Folder { public string? Path; }

    /// <summary>The microphone clip being recorded.</summary>
    public SampleBuffer? Clip;

    /// <summary>Playback clips kept alive, the most recently used last.</summary>
    public List<SampleBuffer> Clips = new();

    protected bool _isWin = AssetDataPath.OS == OperatingSystem.WINDOWS;

    /// <summary>
    /// A playback clip of <paramref name="data"/> named <paramref name="nam"/>, or null when there are fewer
    /// samples than half a second. One channel on Windows; elsewhere every sample is repeated on four channels.
    /// </summary>
    public SampleBuffer? GetClip(string nam, float[]? data)
    {
        if (data is null || data.Length < FrameMin)
            return null;
        int channels = _isWin ? 1 : Road;
        var clip = new SampleBuffer(nam, data.Length, channels, Sound_Hz);
        var samples = clip.Samples;
        if (channels == 1)
            data.CopyTo(samples);
        else
            for (int i = 0, o = 0; i < data.Length; i++)
                for (int c = 0; c < channels; c++)
                    samples[o++] = data[i];
        clip.MarkChanged();
        SaveClip(clip);
        return clip;
    }

    /// <summary>Keeps <paramref name="clip"/> alive; the oldest beyond <see cref="MaxClipL"/> is destroyed.</summary>
    public void SaveClip(SampleBuffer clip)
    {
        Clips.Add(clip);
        if (Clips.Count > MaxClipL)
        {
            var old = Clips[0];
            Clips.RemoveAt(0);
            EngineObject.Destroy(old);
        }
    }

    /// <summary>Destroys every kept clip.</summary>
    public void CleanClip()
    {
        foreach (var c in Clips)
            EngineObject.Destroy(c);
        Clips.Clear();
    }
}
