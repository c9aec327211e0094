using Ardent.Engine;

namespace Ardent.Client.Render.Quality;

/// <summary>
/// The state of this folder's static classes for one engine runtime: the static members the
/// scripts know are facades over the context of <see cref="EngineRuntime.Current"/>, so two
/// runtimes (two tests side by side) never share a tier, a shader map or a screen log.
/// </summary>
internal sealed partial class QualityContext
{
    private QualityContext(EngineRuntime runtime) => Runtime = runtime;

    public static QualityContext Current => For(EngineRuntime.Current);

    public static QualityContext For(EngineRuntime runtime) =>
        runtime.Services.Find<QualityContext>() ?? runtime.Services.Add(new QualityContext(runtime));

    public EngineRuntime Runtime { get; }

    /// <summary>The rule of every quality setter: store and report a change; the same value again does nothing.</summary>
    public static bool Change<T>(ref T field, T value) where T : struct, Enum
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return false;
        field = value;
        return true;
    }
}
