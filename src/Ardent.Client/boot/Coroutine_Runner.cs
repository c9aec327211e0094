using System.Collections;
using Ardent.Engine;
using Ardent.Client.Common;

namespace Ardent.Client.Boot;

/// <summary>Waits for something on behalf of the scripts, then calls them back.</summary>
public sealed class Coroutine_Runner : Behaviour
{
    /// <summary>
    /// Waits for <paramref name="to_yield"/> (an operation run to its end, a timed or end-of-frame
    /// wait, a request; nothing means the next frame), then calls <paramref name="callback"/>.
    /// </summary>
    public Operation YieldAndCallback(object? to_yield, EventUtils.Event? callback) => StartOperation(Run(to_yield, callback));

    private static IEnumerator Run(object? toYield, EventUtils.Event? callback)
    {
        yield return toYield;
        callback?.Invoke();
    }
}
