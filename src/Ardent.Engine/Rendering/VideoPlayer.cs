namespace Ardent.Engine.Rendering;

/// <summary>
/// The video player component. The desktop build has no video decoder, so the settings are kept
/// but starting playback raises an error that says so; scripts can test <see cref="IsSupported"/>.
/// </summary>
public sealed class VideoPlayer : Behaviour
{
    private const string NoDecoder = "VideoPlayer: video playback is not available on the desktop build";

    public static bool IsSupported => false;

    public string Url { get; set; } = "";
    public bool IsLooping { get; set; }
    public bool PlayOnAwake { get; set; }
    public float PlaybackSpeed { get; set; } = 1;
    public RenderTexture? TargetTexture { get; set; }
    public bool IsPlaying => false;
    public bool IsPrepared => false;
    public double Time => 0;
    public double Length => 0;

    public void Prepare() => throw new NotSupportedException(NoDecoder);
    public void Play() => throw new NotSupportedException(NoDecoder);
    public void Pause() { }
    public void Stop() { }
}
