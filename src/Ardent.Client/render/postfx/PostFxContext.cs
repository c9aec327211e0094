using Ardent.Client.Common;
using Ardent.Engine;
using Ardent.Engine.Rendering;

namespace Ardent.Client.Render.PostFx;

/// <summary>
/// What the post effects need to know about the device and the world beyond the engine's own
/// capabilities, one per runtime: the device's model name (some models cannot run bloom), whether
/// the engine runs at its lowest graphics tier, and the under-water test of the camera.
/// </summary>
public sealed class PostFxDevice
{
    private static PostFxDevice S => ClientServices.GetOrAdd(static () => new PostFxDevice());

    private string _model = SystemInfo.DeviceModel;
    private bool _lowestTier;
    private Func<Camera, bool>? _underWater;

    /// <summary>The device's model name: the platform's report unless set.</summary>
    public static string Model { get => S._model; set => S._model = value ?? ""; }

    /// <summary>The engine runs at its lowest graphics tier: no bloom.</summary>
    public static bool LowestGraphicsTier { get => S._lowestTier; set => S._lowestTier = value; }

    /// <summary>Set by the under-water effect: whether a camera is below the water surface (no sun shafts then).</summary>
    public static Func<Camera, bool>? UnderWater { get => S._underWater; set => S._underWater = value; }

    internal static bool IsUnderWater(Camera camera) => S._underWater?.Invoke(camera) ?? false;

    /// <summary>A model that reports float targets and cannot draw them.</summary>
    internal static bool IsBloomBlocked => S._model.Contains("vivo V3M A", StringComparison.Ordinal);
}
